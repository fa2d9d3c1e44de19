using Zov.Art.Build;

// Bakes every picture of the game into PNG files under content/ (see README.md beside this file).
//   dotnet run --project tools/ArtBuild            writes what changed
//   dotnet run --project tools/ArtBuild -- --check  only reports what differs (exit 1)
//   ... -- --only Ui,Kitchen                        bakes the named families only
var check = args.Contains("--check");
string? only = null;
string? content = null;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--only") only = args[i + 1];
    if (args[i] == "--content") content = args[i + 1];
}
content ??= ArtBaker.FindContent(Environment.CurrentDirectory) ?? ArtBaker.FindContent(AppContext.BaseDirectory);
if (content == null)
{
    Console.Error.WriteLine("ArtBuild: no content folder found (run it inside the repository, or pass --content DIR)");
    return 2;
}
var families = ArtBaker.Families().Where(f => only == null || only.Split(',').Contains(f.Name, StringComparer.OrdinalIgnoreCase)).ToList();
if (families.Count == 0)
{
    Console.Error.WriteLine($"ArtBuild: no family named {only}; families: {string.Join(", ", ArtBaker.Families().Select(f => f.Name))}");
    return 2;
}
var sw = System.Diagnostics.Stopwatch.StartNew();
var baked = ArtBaker.BakeAll(families);
if (check)
{
    var problems = ArtBaker.Check(content, baked, only == null);
    foreach (var p in problems)
        Console.Error.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? $"ArtBuild: {baked.Sum(f => f.Images.Count)} files match" : $"ArtBuild: {problems.Count} differences; run tools/ArtBuild to bake them");
    return problems.Count == 0 ? 0 : 1;
}
var changed = ArtBaker.Write(content, baked, Console.Out);
Console.WriteLine($"ArtBuild: {families.Count} families, {baked.Sum(f => f.Images.Count)} files, {changed} written, {sw.ElapsedMilliseconds} ms");
return 0;
