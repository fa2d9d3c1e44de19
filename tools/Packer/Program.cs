/*
 * Turns a stage's source folder into authored records and pictures, a package in a server folder,
 * or both in that order. Options are removed first, then the positional arguments are read, and
 * the folder's own name supplies the stage id passed to StageAuthor and StagePacker. Wrong usage
 * exits with 2, and a listed failure while working with 1.
 */
using Zov.Art.Build.Stage102;
using Zov.Tools.Packer;

// Stage package tool.
//   author <source folder> [content folder]   regenerate the records and pictures from the tables
//   pack   <source folder> <server folder> [--version V]
//   build  <source folder> <server folder> [content folder] [--version V]   author, then pack
var rest = args.ToList();
var version = StagePacker.kDefaultVersion;
// Removing the pair here keeps the positional indexes below fixed wherever the option was typed.
var vi = rest.IndexOf("--version");
if (vi >= 0 && vi + 1 < rest.Count)
{
    version = rest[vi + 1];
    rest.RemoveRange(vi, 2);
}
if (rest.Count < 2)
{
    Console.Error.WriteLine("usage: Zov.Packer author|pack|build <source folder> [server folder] [content folder] [--version V]");
    return 2;
}
var command = rest[0];
var source = Path.GetFullPath(rest[1]);
// A trailing slash would make GetFileName return an empty string, so it is trimmed before the name
// is parsed as the id.
if (!int.TryParse(Path.GetFileName(source.TrimEnd('/')), out var stageId))
{
    Console.Error.WriteLine("the source folder must be named by the restaurant id: " + source);
    return 2;
}
// The content folder defaults to two levels above the source, so a/b/7 gives a. Its index is 2 for
// author but 3 for build, where the server folder takes 2.
string ContentFolder(int index) => rest.Count > index ? Path.GetFullPath(rest[index]) : Path.GetFullPath(Path.Combine(source, "..", ".."));
try
{
    switch (command)
    {
        case "author":
            Report(StageAuthor.Author(source, ContentFolder(2), stageId));
            break;
        case "pack" when rest.Count >= 3:
            Console.WriteLine("packed " + StagePacker.Pack(source, Path.GetFullPath(rest[2]), stageId, version));
            break;
        case "build" when rest.Count >= 3:
            Report(StageAuthor.Author(source, ContentFolder(3), stageId));
            Console.WriteLine("packed " + StagePacker.Pack(source, Path.GetFullPath(rest[2]), stageId, version));
            break;
        default:
            Console.Error.WriteLine("unknown command or missing server folder: " + command);
            return 2;
    }
}
catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or Zov.Game.TableLoadException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
return 0;

static void Report(StageAuthor.Result r) =>
    Console.WriteLine($"authored {r.Prefabs} item templates, {r.Sprites} sprites, {r.Textures} images, {r.Placed} placed items");
