using System.Diagnostics.CodeAnalysis;

namespace Zov.Engine;

/// <summary>
/// How an assembly plugs into the program without changes to its loop: the program creates every
/// class that a Zov assembly it loads names with <see cref="GameEntryAttribute"/> (public, with a
/// parameterless constructor), calls <see cref="Register"/> on each in ascending <see cref="order"/>, then asks each entry, highest
/// order first, to open the scene named by "--scene" (<see cref="OpenScene"/>; loaded as it stands when
/// none does), or else to <see cref="Boot"/> until one does.
/// </summary>
public interface IGameEntry
{
    /// <summary>Lower registers first; the entry with the highest order is asked to boot first.</summary>
    int order => 0;

    /// <summary>Registers scenes, templates and start-up hooks.</summary>
    void Register();

    /// <summary>Opens the first scene; false to leave booting to another entry.</summary>
    bool Boot() => false;

    /// <summary>
    /// Opens a scene named on the command line with what it needs set up first; false to leave it to
    /// another entry (an entry may prepare the run and still answer false).
    /// </summary>
    bool OpenScene(string name) => false;
}

/// <summary>
/// Names one <see cref="IGameEntry"/> class of the assembly it is on, so the program finds its
/// entries without looking through every type. Written beside the class.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class GameEntryAttribute(
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type entryType) : Attribute
{
    /// <summary>Its parameterless constructor is kept in a trimmed build, so the program can create it.</summary>
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type EntryType { get; } = entryType;
}
