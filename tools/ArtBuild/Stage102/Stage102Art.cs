namespace Zov.Art.Build.Stage102;

/// <summary>
/// Restaurant 102's package sources (content/StageSources/102): its atlas pages, its room's back
/// and fore images and the records that place them, authored from its tables. tools/Packer packs
/// the folder into the downloadable package.
/// </summary>
public sealed class Stage102Art : IArtFamily
{
    public const int kStageId = 102;

    public string Name => "Stage102";

    public void Paint(ArtSet art)
    {
        var content = ArtBaker.FindContent(AppContext.BaseDirectory) ?? ArtBaker.FindContent(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("no content folder");
        var folder = "StageSources/" + kStageId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var made = StageAuthor.Make(Path.Combine(content, folder), content, kStageId);
        foreach (var (file, picture) in made.Pictures)
            art.AddImage(folder + "/" + file[..^".png".Length], picture);
        foreach (var (file, text) in made.Records)
            art.AddText(folder + "/" + file, text);
    }
}
