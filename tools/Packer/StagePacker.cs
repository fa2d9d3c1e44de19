/*
 * Turns a source folder into a zip that clients can compare by MD5, so the bytes depend only on
 * the sources. Pack drives the work: it checks the version length, then BuildZip checks that the
 * record files exist, runs Validate and fills the archive in memory. Only a finished archive
 * reaches the server folder. WriteMd5List runs last because it hashes the packages found on disk,
 * including the one just written.
 */
using System.IO.Compression;
using System.Text;
using Zov.Art.Build.Stage102;
using Zov.Game;

namespace Zov.Tools.Packer;

/// <summary>
/// Builds a stage package from a restaurant's source folder and writes the server folder:
/// the package ("android_130_&lt;id&gt;.zip"), the version file and the MD5 list of every
/// package in the folder.
/// </summary>
public static class StagePacker
{
    public static readonly string[] kRecordFiles = { "stage_scene_data.json", "prefab_data.json", "image_data.json" };
    public const string kTableRecordFile = "local_table_data.json";
    public const string kDefaultVersion = "1.0.0";
    /// <summary>
    /// ZipArchive stamps a new entry with the current time by default, which would change the
    /// package's MD5 on every build. One constant time keeps it stable.
    /// </summary>
    private static readonly DateTimeOffset sEntryTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static string Prefixed(string name) => ContentServerClient.kPlatform + "_" + name;

    /// <summary>The package bytes; the same sources always give the same bytes.</summary>
    public static byte[] BuildZip(string sourceFolder)
    {
        // Checked before Validate, which reads the same three files, so that a missing one is
        // reported by its record name.
        foreach (var file in kRecordFiles)
        {
            var path = Path.Combine(sourceFolder, file);
            if (!File.Exists(path)) throw new FileNotFoundException("stage source lacks " + file, path);
        }
        Validate(sourceFolder);
        var (names, jsons) = StageAuthor.ReadTableFolder(Path.Combine(sourceFolder, "tables"));
        var tables = new LocalTableDataSeriData { dataTableNames = names, dataTableContents = jsons };

        using var ms = new MemoryStream();
        // The archive writes its central directory when disposed, so ToArray has to stay after
        // this block. leaveOpen keeps the memory stream open past that point.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in kRecordFiles)
                AddEntry(zip, file, File.ReadAllBytes(Path.Combine(sourceFolder, file)));
            AddEntry(zip, kTableRecordFile, Encoding.UTF8.GetBytes(StageJson.Write(tables)));
            foreach (var folder in new[] { "atlas", "raw_image" })
            {
                var dir = Path.Combine(sourceFolder, folder);
                // Both image folders are optional; an absent one adds no entries.
                if (!Directory.Exists(dir)) continue;
                var files = Directory.GetFiles(dir, "*.png");
                // GetFiles promises no order, and entry order is part of the bytes, so the paths
                // are sorted ordinally.
                Array.Sort(files, StringComparer.Ordinal);
                // Entry names are joined with "/" rather than Path.Combine, so they are the same
                // on every platform.
                foreach (var f in files) AddEntry(zip, folder + "/" + Path.GetFileName(f), File.ReadAllBytes(f));
            }
        }
        return ms.ToArray();
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] data)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Has to be set before Open: in Create mode an entry's metadata is fixed once writing
        // starts.
        entry.LastWriteTime = sEntryTime;
        using var s = entry.Open();
        s.Write(data);
    }

    /// <summary>The records parse and their parallel arrays agree, so the game accepts the package.</summary>
    public static void Validate(string sourceFolder)
    {
        var scene = StageJson.Parse<StageSceneSeriData>(File.ReadAllText(Path.Combine(sourceFolder, "stage_scene_data.json")));
        var prefabs = StageJson.Parse<PrefabSeriObj>(File.ReadAllText(Path.Combine(sourceFolder, "prefab_data.json")));
        var images = StageJson.Parse<ImageSeriObj>(File.ReadAllText(Path.Combine(sourceFolder, "image_data.json")));
        // Problems are gathered and thrown together at the end, so one run shows the whole list.
        var errors = new List<string>();
        StagePackageCheck.Check(scene, errors);
        foreach (var p in prefabs.seriDataList) StagePackageCheck.Check(p, errors);
        // Keys match ordinally, so a prefab path that differs from its image record only in case
        // is an error.
        var keys = images.seriDataList.Select(i => i.key).ToHashSet(StringComparer.Ordinal);
        foreach (var p in prefabs.seriDataList)
            foreach (var path in p.imagePaths)
                if (!keys.Contains(path)) errors.Add($"prefab {p.key}: image {path} has no image record");
        if (errors.Count > 0) throw new InvalidDataException(string.Join("\n", errors));
    }

    /// <summary>Writes the package of <paramref name="stageId"/> and refreshes the version file and the MD5 list.</summary>
    public static string Pack(string sourceFolder, string serverFolder, int stageId, string version = kDefaultVersion)
    {
        // Tested before anything is written, so a version that is too long leaves the server
        // folder untouched.
        if (version.Length > ContentServerClient.kMaxVersionLength)
            throw new ArgumentException($"version \"{version}\" is longer than {ContentServerClient.kMaxVersionLength} characters");
        Directory.CreateDirectory(serverFolder);
        var zipPath = Path.Combine(serverFolder, Prefixed(stageId + ContentServerClient.kZipExt));
        // BuildZip finishes before WriteAllBytes opens the target, so a source that fails
        // validation leaves the previous package in place.
        File.WriteAllBytes(zipPath, BuildZip(sourceFolder));
        File.WriteAllText(Path.Combine(serverFolder, Prefixed("version.txt")), version);
        WriteMd5List(serverFolder);
        return zipPath;
    }

    public static void WriteMd5List(string serverFolder)
    {
        // The pattern takes in the packages of other stages too, so the list is rebuilt whole from
        // the folder rather than patched for one stage.
        var zips = Directory.GetFiles(serverFolder, Prefixed("*" + ContentServerClient.kZipExt));
        Array.Sort(zips, StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var z in zips) sb.Append(Md5List.FormatLine(Path.GetFileName(z), Utilities.GetMd5(z)));
        File.WriteAllText(Path.Combine(serverFolder, Prefixed("md5.txt")), sb.ToString());
    }
}
