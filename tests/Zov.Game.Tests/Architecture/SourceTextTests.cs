using System.Text.RegularExpressions;
using Zov.Game.Tests.Content;

namespace Zov.Game.Tests.Architecture;

/// <summary>
/// Log lines and error messages are read by whoever keeps the game: they are in English. Chinese
/// text in the code is only text a player reads, in the few files listed here.
/// </summary>
public class SourceTextTests : GameTest
{
    static readonly string[] PlayerTextFiles =
    [
        "src/Zov.Game/ui/AdPanel.cs",                        // the ad stand-in's titles
        "src/Zov.Game/menus/Settings/SettingPanelTemplate.cs", // the language's own name on its toggle
        "src/Zov.Engine/UI/Text.cs",                         // the line-break punctuation
        "src/Zov.Engine/UI/Gallery/UiGallery.cs",            // font samples
        "src/Zov.App/DemoScene.cs",                          // font samples
    ];

    static readonly Regex Chinese = new(@"[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef]");

    [Fact]
    public void ChineseTextInTheCodeIsOnlyWhatAPlayerReads()
    {
        var root = StageTestKit.RepoRoot;
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)
                || PlayerTextFiles.Contains(relative))
                continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                if (Chinese.IsMatch(lines[i]))
                    found.Add($"{relative}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, "Chinese text outside the player's texts:\n" + string.Join("\n", found));
        foreach (var file in PlayerTextFiles)
            Assert.True(File.Exists(Path.Combine(root, file)), file + " is gone: take it off the list");
    }
}
