using System.Reflection;
using System.Runtime.Loader;

namespace Zov.Bench;

/// <summary>
/// The game's language reader and table load from another build's output folder (an earlier commit, another
/// library version), loaded beside this build's so both are timed in one process.
/// </summary>
internal sealed class OtherBuild : AssemblyLoadContext
{
    private readonly string mFolder;

    private OtherBuild(string folder) : base("other build") => mFolder = folder;

    /// <summary>A type of the game by name, in the namespace of this build or of an older one.</summary>
    private static Type Find(Assembly game, string name) =>
        game.GetType("Zov.Game.Core." + name) ?? game.GetType("Zov.Game." + name, throwOnError: true)!;

    /// <summary>That build's <c>I18nFile.Read</c>, with the library version it was built with.</summary>
    public static (Func<byte[], Dictionary<string, string>> Read, string LibraryVersion) LoadReader(string folder)
    {
        var game = Open(folder);
        var read = Find(game, "I18nFile").GetMethod("Read", [typeof(byte[])])
            ?? throw new MissingMethodException("I18nFile.Read(byte[]) is not in " + folder);
        var library = AssemblyLoadContext.GetLoadContext(game)!.LoadFromAssemblyName(new AssemblyName("System.Formats.Nrbf"));
        var version = library.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
        return (read.CreateDelegate<Func<byte[], Dictionary<string, string>>>(), version.Split('+')[0]);
    }

    /// <summary>That build's start-up table load (global tables and restaurant 101's) over this content folder.</summary>
    public static Action LoadTableLoad(string folder, string contentRoot)
    {
        var game = Open(folder);
        Find(game, "ContentFiles").GetProperty("Root")!.SetValue(null, contentRoot);
        var refresh = game.GetType("Zov.Game.TableImporter", throwOnError: true)!.GetMethod("RefreshTableData", [typeof(string)])
            ?? throw new MissingMethodException("TableImporter.RefreshTableData(string) is not in " + folder);
        var load = refresh.CreateDelegate<Action<string>>();
        return () =>
        {
            load("Tables/Json");
            load("Restaurants/101");
        };
    }

    private static Assembly Open(string folder)
    {
        if (!File.Exists(Path.Combine(folder, "Zov.Game.dll")))
            throw new FileNotFoundException("no Zov.Game.dll in " + folder);
        return new OtherBuild(Path.GetFullPath(folder)).LoadFromAssemblyName(new AssemblyName("Zov.Game"));
    }

    // The folder's own copies first (the game and its libraries); the shared framework otherwise.
    protected override Assembly? Load(AssemblyName name)
    {
        var path = Path.Combine(mFolder, name.Name + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }
}
