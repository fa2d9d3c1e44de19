namespace Zov.Game.Tests.Architecture.Fixture;

// A small graph of uses for the reference reader's own test.
public sealed class InBody { public static int Count; }
public sealed class InSignature;
public sealed class InLambda { public static void Touch() { } }
public sealed class InGenericArgument;
public sealed class Unused;

public sealed class User
{
    public InSignature? Take(InSignature? s) => s;

    public int Read() => InBody.Count;

    public Action Later() => () => InLambda.Touch();

    public int Count() => new List<InGenericArgument>().Count;
}
