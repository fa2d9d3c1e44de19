/*
 * Decodes a binary object stream into a graph of plain values. ReadAll checks the header, then
 * calls ReadRecord until the end marker; ReadRecord guards the limits and passes to
 * ReadRecordBody, which comes back to it through class members and array items. The methods share
 * one read position, so each must consume exactly its own bytes. Finished objects are stored by
 * id, and references stay placeholders until Graph.Resolve looks them up. Use a new instance for
 * each stream; damaged input ends in an InvalidDataException, not a partial graph.
 */
using System.Text;

namespace Zov.Bench.Language;

/// <summary>
/// The hand-written reader the game used before the NRBF library, kept here only to compare load
/// times against. A small MS-NRBF reader for data streams: classes with typed members, strings, primitives,
/// single-dimension arrays, references and nulls. It builds plain values (class values hold their
/// type name and members), never instantiates the named types, and refuses everything else.
/// </summary>
internal ref struct OldNrbfReader
{
    private const int kMaxRecords = 4_000_000;
    /// <summary>
    /// Bounds the recursion through ReadRecord, since a stack overflow could not be caught.
    /// </summary>
    private const int kMaxDepth = 64;

    private readonly ReadOnlySpan<byte> mData;
    private int mPos;
    private int mRecords;
    private int mDepth;
    private readonly Dictionary<int, object?> mObjects;
    /// <summary>
    /// Class layouts by object id, so that a later record can name an earlier object's id instead
    /// of repeating its layout.
    /// </summary>
    private readonly Dictionary<int, ClassShape> mShapes;

    public OldNrbfReader(ReadOnlySpan<byte> data)
    {
        mData = data;
        mPos = 0;
        mRecords = 0;
        mDepth = 0;
        mObjects = [];
        mShapes = [];
    }

    public sealed record ClassValue(string Name, Dictionary<string, object?> Members);

    public sealed record ArrayValue(object?[] Items);

    /// <summary>
    /// Stands in for an object whose record may come later in the stream, which is why it is
    /// resolved only after reading.
    /// </summary>
    public sealed record Reference(int Id);

    /// <summary>
    /// The three arrays run in parallel: index i gives one member's name, its type code and, where
    /// that type needs one, its primitive kind.
    /// </summary>
    private sealed record ClassShape(string Name, string[] Members, byte[] Types, byte[] Primitives);

    /// <summary>
    /// Several nulls packed into one record. It is only a signal to ReadArrayItems and never ends
    /// up in the graph.
    /// </summary>
    private sealed class NullRun(int count)
    {
        public int Count = count;
    }

    public sealed class Graph(object? root, Dictionary<int, object?> objects)
    {
        /// <summary>
        /// One lookup is enough, because registered objects are strings, arrays or class values,
        /// never references.
        /// </summary>
        public object? Root { get; } = root is Reference r ? objects.GetValueOrDefault(r.Id) : root;

        /// <summary>Follows references (at most a few hops; a loop is refused).</summary>
        public object? Resolve(object? value)
        {
            // Anything that is not a reference, null included, skips the loop and is returned
            // unchanged.
            for (var hops = 0; value is Reference r; hops++)
            {
                if (hops > 8 || !objects.TryGetValue(r.Id, out value))
                    throw new InvalidDataException($"Language file: reference to a missing object {r.Id}.");
            }
            return value;
        }
    }

    public Graph ReadAll()
    {
        if (mData.Length == 0)
            throw Bad("the file is empty");
        if (ReadByte() != 0)
            throw Bad("the stream does not begin with a serialization header");
        var rootId = ReadInt32();
        ReadInt32(); // header id
        var major = ReadInt32();
        var minor = ReadInt32();
        if (major != 1 || minor != 0)
            throw Bad($"unknown format version {major}.{minor}");
        while (true)
        {
            // Peeks so that a byte other than the end marker is still there for ReadRecord to
            // consume as the record's type.
            var type = PeekByte();
            if (type == 11)
            {
                mPos++;
                break;
            }
            // The returned value is dropped: a top-level record reaches the graph only through its
            // registered id.
            ReadRecord();
        }
        // Checked after the last record, as the root may be defined anywhere in the stream.
        if (!mObjects.ContainsKey(rootId))
            throw Bad($"the root object {rootId} is missing");
        return new Graph(new Reference(rootId), mObjects);
    }

    private object? ReadRecord()
    {
        if (++mRecords > kMaxRecords)
            throw Bad("too many records");
        if (++mDepth > kMaxDepth)
            throw Bad("records are nested too deeply");
        try
        {
            return ReadRecordBody();
        }
        finally
        {
            // Restores the depth on each way out, so siblings do not count as nesting; mRecords,
            // by contrast, only grows.
            mDepth--;
        }
    }

    private object? ReadRecordBody()
    {
        var start = mPos;
        var type = ReadByte();
        switch (type)
        {
            case 1: // ClassWithId
            {
                var id = ReadInt32();
                var metaId = ReadInt32();
                if (!mShapes.TryGetValue(metaId, out var shape))
                    throw Bad($"class metadata {metaId} is unknown");
                return ReadClassValues(id, shape);
            }
            case 4: // SystemClassWithMembersAndTypes
            case 5: // ClassWithMembersAndTypes
            {
                var id = ReadInt32();
                var name = ReadString();
                var count = ReadInt32();
                // Each member needs at least one byte, so a larger count is damage and is refused
                // before the arrays are allocated.
                if (count < 0 || count > Remaining)
                    throw Bad("bad member count");
                var names = new string[count];
                for (var i = 0; i < count; i++)
                    names[i] = ReadString();
                // The stream stores all names, then all type codes, then all extra type
                // information, so these loops cannot be merged.
                var types = new byte[count];
                for (var i = 0; i < count; i++)
                    types[i] = ReadByte();
                var prims = new byte[count];
                for (var i = 0; i < count; i++)
                    ReadAdditionalInfo(types[i], out prims[i]);
                if (type == 5)
                    ReadInt32(); // library id
                var shape = new ClassShape(name, names, types, prims);
                // Stored before the values are read, because a nested object of the same class may
                // already refer to this layout.
                mShapes[id] = shape;
                return ReadClassValues(id, shape);
            }
            case 6: // BinaryObjectString
            {
                var id = ReadInt32();
                var s = ReadString();
                Register(id, s);
                return s;
            }
            case 7: // BinaryArray
            {
                var id = ReadInt32();
                var kind = ReadByte();
                var rank = ReadInt32();
                if (kind != 0 || rank != 1)
                    throw Bad("only single-dimension arrays are read");
                var length = ReadInt32();
                var elementType = ReadByte();
                ReadAdditionalInfo(elementType, out var prim);
                var items = ReadArrayItems(length, elementType, prim);
                var array = new ArrayValue(items);
                Register(id, array);
                return array;
            }
            case 16: // ArraySingleObject
            case 17: // ArraySingleString
            {
                var id = ReadInt32();
                var length = ReadInt32();
                // The codes 1 and 2 act alike in ReadArrayItems: any code but 0 makes it read
                // whole records.
                var array = new ArrayValue(ReadArrayItems(length, type == 17 ? (byte)1 : (byte)2, 0));
                Register(id, array);
                return array;
            }
            case 8: // MemberPrimitiveTyped
                return ReadPrimitive(ReadByte());
            case 9: // MemberReference
                return new Reference(ReadInt32());
            case 10: // ObjectNull
                return null;
            case 12: // BinaryLibrary
                ReadInt32();
                ReadString();
                // A library record yields no value of its own, so the record after it is returned
                // in its place. This lets one stand before a member or array item.
                return ReadRecord();
            case 13: // ObjectNullMultiple256
                return new NullRun(ReadByte());
            case 14: // ObjectNullMultiple
                return new NullRun(ReadInt32());
            default:
                // Steps back so that the error names the byte where the record began.
                mPos = start;
                throw Bad($"record type {type} is not part of a data stream");
        }
    }

    private object?[] ReadArrayItems(int length, byte elementType, byte prim)
    {
        // Checked before the allocation, so a damaged length cannot ask for a huge array.
        if (length < 0 || length > Remaining)
            throw Bad("bad array length");
        var items = new object?[length];
        // The index moves inside the body because one record can fill several slots. With length 5
        // and i at 1, a run of 3 moves i to 4 and leaves slots 1 to 3 at their initial null.
        for (var i = 0; i < length;)
        {
            if (elementType == 0)
            {
                items[i++] = ReadPrimitive(prim);
                continue;
            }
            var v = ReadRecord();
            if (v is NullRun run)
            {
                // Compared with the slots left by subtraction, as i + run.Count could overflow.
                if (run.Count < 0 || run.Count > length - i)
                    throw Bad("bad run of nulls");
                i += run.Count;
                continue;
            }
            items[i++] = v;
        }
        return items;
    }

    private ClassValue ReadClassValues(int id, ClassShape shape)
    {
        var members = new Dictionary<string, object?>(shape.Members.Length, StringComparer.Ordinal);
        for (var i = 0; i < shape.Members.Length; i++)
        {
            // Primitives are stored bare, with no record type byte in front, so the layout must
            // decide how to read them.
            var value = shape.Types[i] == 0 ? ReadPrimitive(shape.Primitives[i]) : ReadRecord();
            if (value is NullRun)
                throw Bad("a run of nulls stands for a member");
            // If a layout repeats a member name, the last value wins.
            members[shape.Members[i]] = value;
        }
        var cls = new ClassValue(shape.Name, members);
        Register(id, cls);
        return cls;
    }

    /// <summary>
    /// Consumes whatever follows a type code. Names and library ids are read only to move past
    /// them; the primitive kind alone is kept, and is 0 for types without one.
    /// </summary>
    private void ReadAdditionalInfo(byte binaryType, out byte primitive)
    {
        primitive = 0;
        switch (binaryType)
        {
            case 0: // Primitive
            case 7: // PrimitiveArray
                primitive = ReadByte();
                break;
            case 1: case 2: case 5: case 6:
                break;
            case 3: // SystemClass
                ReadString();
                break;
            case 4: // Class
                ReadString();
                ReadInt32();
                break;
            default:
                throw Bad($"unknown member type {binaryType}");
        }
    }

    /// <summary>
    /// Returns the boxed value for a kind code. Kinds 9, 12 and 13 all come back as the raw 64-bit
    /// integer. An unlisted kind must throw, since without its size the position of the next value
    /// is unknown.
    /// </summary>
    private object ReadPrimitive(byte kind)
    {
        switch (kind)
        {
            case 1: return ReadByte() != 0;
            case 2: return ReadByte();
            case 6: return BitConverter.Int64BitsToDouble(ReadInt64());
            case 7: return (short)ReadUInt(2);
            case 8: return ReadInt32();
            case 9: case 12: case 13: return ReadInt64();
            case 10: return (sbyte)ReadByte();
            case 11: return BitConverter.Int32BitsToSingle(ReadInt32());
            case 14: return (ushort)ReadUInt(2);
            case 15: return (uint)ReadInt32();
            case 16: return (ulong)ReadInt64();
            case 5: case 18: return ReadString();
            default: throw Bad($"primitive type {kind} is not read");
        }
    }

    private void Register(int id, object? value)
    {
        // Id 0 is never stored, so several objects may carry it but no reference can reach them.
        if (id == 0)
            return;
        if (!mObjects.TryAdd(id, value))
            throw Bad($"object id {id} appears twice");
    }

    private readonly int Remaining => mData.Length - mPos;

    private byte PeekByte()
    {
        if (mPos >= mData.Length)
            throw Bad("the stream ends before its end record");
        return mData[mPos];
    }

    private byte ReadByte()
    {
        var b = PeekByte();
        mPos++;
        return b;
    }

    private int ReadInt32() => (int)ReadUInt(4);

    private long ReadInt64() => (long)ReadUInt(8);

    /// <summary>
    /// Reads little-endian: the bytes 01 02 give 0x0201, or 513. Callers cast the result to a
    /// signed type, where the top bit makes it negative, hence their tests for counts below zero.
    /// </summary>
    private ulong ReadUInt(int size)
    {
        if (Remaining < size)
            throw Bad("the stream ends inside a record");
        ulong v = 0;
        for (var i = 0; i < size; i++)
            v |= (ulong)mData[mPos + i] << (8 * i);
        mPos += size;
        return v;
    }

    private string ReadString()
    {
        var length = 0;
        // The length comes in groups of seven bits, lowest first, and a set high bit means another
        // byte follows. AC 02 gives 44 + (2 << 7) = 300. At most five bytes are accepted.
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
                throw Bad("bad string length");
            var b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }
        // The fifth length byte can set the sign bit, so a negative length is possible here.
        if (length < 0 || length > Remaining)
            throw Bad("a string runs past the end of the stream");
        string s;
        try
        {
            s = sStrictUtf8.GetString(mData.Slice(mPos, length));
        }
        catch (DecoderFallbackException)
        {
            throw Bad("a string is not valid UTF-8");
        }
        mPos += length;
        return s;
    }

    /// <summary>
    /// The second argument makes invalid bytes throw; otherwise they would silently become
    /// replacement characters.
    /// </summary>
    private static readonly UTF8Encoding sStrictUtf8 = new(false, true);

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Bad(...)" and the compiler
    /// sees that the path ends there.
    /// </summary>
    private readonly InvalidDataException Bad(string what) => new($"Language file is damaged at byte {mPos}: {what}.");
}
