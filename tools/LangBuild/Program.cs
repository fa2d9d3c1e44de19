using Zov.Game;
using Zov.Game.Core;

// Builds content/i18N/{code}_i10n from content/i18N-src/{code}.src.json and checks the content.
//   LangBuild            write the language files, then run the content check
//   LangBuild --check    only report stale language files and content faults (exit code 1 if any)
//   LangBuild --content DIR   use another content folder
var check = args.Contains("--check");
var contentArg = Array.IndexOf(args, "--content");
var root = contentArg >= 0 && contentArg + 1 < args.Length ? args[contentArg + 1] : FindContent();
try
{
    if (!check)
    {
        var written = LanguageSources.WriteAll(root);
        foreach (var file in written)
            Console.WriteLine("wrote " + Path.GetRelativePath(root, file));
        if (written.Count == 0)
            Console.WriteLine("language files up to date");
    }
    var stale = LanguageSources.FindStale(root);
    foreach (var code in stale)
        Console.Error.WriteLine($"{code}: the language file does not match its source; run LangBuild");
    var issues = new ContentChecker(root).Check();
    foreach (var issue in issues)
        Console.Error.WriteLine(issue);
    Console.WriteLine(issues.Count == 0 && stale.Count == 0 ? "content OK" : $"{issues.Count + stale.Count} problem(s)");
    return issues.Count == 0 && stale.Count == 0 ? 0 : 1;
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Zov.sln")))
            return Path.Combine(dir.FullName, "content");
    return Path.Combine(Directory.GetCurrentDirectory(), "content");
}
