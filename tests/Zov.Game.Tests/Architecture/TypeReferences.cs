/*
 * Builds a map of type use by reflection, for checks on how the code is layered. Collect walks
 * each type of the given assemblies, feeds its declarations to AddType and hands each method to
 * AddBody, which decodes the raw IL and resolves the metadata tokens in it. AddType is the one
 * filter: it unwraps arrays and generics, drops what lies outside the group and folds nested types
 * into their outermost type. No state is kept between calls beyond the read-only opcode table.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Zov.Game.Tests.Architecture;

/// <summary>
/// Which types of a group of assemblies each of their types uses: base types, interfaces, fields, signatures,
/// attributes and every type, field and method a method body names. Nested and compiler-made types
/// count as their outermost declaring type.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a use is charged to the type that declares the
    /// member and not to its subclasses.
    /// </summary>
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit opcode value. Two-byte opcodes start with 0xFE and so have
    /// negative keys: ceq, bytes FE 01, is stored under -511.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodeByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>Outermost type to the outermost types of the same assemblies it uses.</summary>
    public static Dictionary<Type, HashSet<Type>> Collect(params Assembly[] assemblies)
    {
        var map = new Dictionary<Type, HashSet<Type>>();
        var group = assemblies.ToHashSet();
        foreach (var t in assemblies.SelectMany(TypesOf))
        {
            var owner = Outermost(t);
            // A nested type shares the set of its outermost type, so lambdas and iterators add to
            // the class they were written in.
            if (!map.TryGetValue(owner, out var used)) map[owner] = used = new HashSet<Type>();
            void Add(Type? x) => AddType(x, group, used);
            Add(t.BaseType);
            foreach (var i in t.GetInterfaces()) Add(i);
            AddAttributes(t.GetCustomAttributesData(), Add);
            foreach (var f in t.GetFields(All)) { Add(f.FieldType); AddAttributes(f.GetCustomAttributesData(), Add); }
            foreach (var p in t.GetProperties(All)) Add(p.PropertyType);
            foreach (var e in t.GetEvents(All)) Add(e.EventHandlerType);
            foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                AddAttributes(m.GetCustomAttributesData(), Add);
                AddBody(m, t, Add);
            }
        }
        // A type naturally names itself and its nested types, which is no dependency. Only the
        // sets change here, not the dictionary being enumerated.
        foreach (var (owner, used) in map) used.Remove(owner);
        return map;
    }

    static Type[] TypesOf(Assembly assembly)
    {
        // When some types fail to load, the exception still carries those that did, with null in
        // place of the others; the walk goes on with the loaded ones.
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    static void AddAttributes(IList<CustomAttributeData> attributes, Action<Type?> add)
    {
        foreach (var a in attributes)
        {
            add(a.AttributeType);
            // A typeof(X) handed to an attribute, by position or by name, counts as a use of X.
            foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                if (arg.Value is Type tv) add(tv);
        }
    }

    static void AddType(Type? t, HashSet<Assembly> group, HashSet<Type> used)
    {
        if (t == null) return;
        // Arrays, by-ref parameters and pointers are reduced to what they wrap, so Foo[] and ref
        // Foo both count as Foo.
        if (t.HasElementType) { AddType(t.GetElementType(), group, used); return; }
        // A constructed generic counts for its arguments and its definition: with Foo in the
        // group, List<Foo[]> adds Foo, then List<> is dropped because its assembly is outside the
        // group.
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            foreach (var a in t.GetGenericArguments()) AddType(a, group, used);
            t = t.GetGenericTypeDefinition();
        }
        // A type parameter such as T names no concrete type, so it is skipped before the assembly
        // test.
        if (t.IsGenericParameter || !group.Contains(t.Assembly)) return;
        used.Add(Outermost(t));
    }

    static void AddBody(MethodBase m, Type declaring, Action<Type?> add)
    {
        MethodBody? body;
        try { body = m.GetMethodBody(); } catch { return; }
        // Abstract and extern methods have no IL body.
        if (body == null) return;
        foreach (var l in body.LocalVariables) add(l.LocalType);
        // Only typed catch clauses have a CatchType to read; asking a filter clause for it throws.
        foreach (var c in body.ExceptionHandlingClauses)
            if (c.Flags == ExceptionHandlingClauseOptions.Clause) add(c.CatchType);
        var il = body.GetILAsByteArray();
        if (il == null) return;
        // Tokens inside generic code may refer to type parameters, which the module can resolve
        // only when given the arguments of the declaring type and the method.
        var typeArgs = declaring.IsGenericType ? declaring.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        var module = m.Module;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE is the prefix of the two-byte opcodes; joined with the next byte it gives the
            // signed key used in OpCodeByValue.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            // The operand length of an unknown opcode is unknown as well, so the rest of the
            // stream could not be read in step and the walk of this body ends.
            if (!OpCodeByValue.TryGetValue(value, out var op)) return;
            // Each case must advance i by exactly the size of the operand, or the following
            // operand bytes would be taken for opcodes.
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // A switch holds a 4-byte count and then one 4-byte offset per target: three
                // targets skip 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    int token = BitConverter.ToInt32(il, i);
                    // Moved past the token before resolving, so a token that fails to resolve is
                    // passed over and decoding goes on in step.
                    i += 4;
                    try
                    {
                        switch (module.ResolveMember(token, typeArgs, methodArgs))
                        {
                            case Type t: add(t); break;
                            case FieldInfo f: add(f.DeclaringType); add(f.FieldType); break;
                            case MethodBase mb:
                                add(mb.DeclaringType);
                                // The type arguments of a call appear only on the method:
                                // Make<Foo>() adds Foo besides the type declaring Make.
                                if (mb is MethodInfo { IsGenericMethod: true } g)
                                    foreach (var a in g.GetGenericArguments()) add(a);
                                break;
                        }
                    }
                    catch (ArgumentException) { }
                    catch (BadImageFormatException) { }
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, strings,
                // signatures and 32-bit floats, all take 4 bytes.
                default: i += 4; break;
            }
        }
    }
}
