using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game;

/// <summary>Shows the current restaurant's foreground or background picture (the background follows its renovation level).</summary>
public sealed class WorldMapImageLoader : MonoBehaviour
{
    public enum EImageType
    {
        ForeImg = 0,
        BackImg = 1,
    }

    public RawImage? image;
    public EImageType type;

    protected override void Start() => Load();

    /// <summary>The texture path for a restaurant row, or null for a type that loads nothing.</summary>
    public static string? TexturePath(WorldMapTableData row, EImageType type) => type switch
    {
        EImageType.ForeImg => row.foreImgPath,
        EImageType.BackImg => string.Format(CultureInfo.InvariantCulture, row.backImgPath,
            Utilities.GetContainSaveDataCurrentWorldMapRenovationId(row.ID) % 10),
        _ => null,
    };

    public void Load()
    {
        var director = GameDirector.Instance;
        var resources = ResourceManager.Instance;
        if (image == null || director == null || resources == null)
            return;
        var row = WorldMapTable.Get(director.CurrentWorldMapId);
        var path = row != null ? TexturePath(row, type) : null;
        if (path == null)
            return;
        image.texture = resources.GetTexture(path);
    }
}
