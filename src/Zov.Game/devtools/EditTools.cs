using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.DevTools;

/// <summary>
/// Exports the distinct textures behind a list of sprites as PNG files, and each sprite's
/// rectangle, pixels per unit and pivot in "data.json".
/// </summary>
public class SpriteAtlasTest : MonoBehaviour
{
    public Sprite?[] sprites = [];
    public Zov.Engine.UI.RawImage? rawImage;
    /// <summary>Where the files go; the current folder's "Assets/Export" when empty.</summary>
    public string exportFolder = "";

    private HashSet<Texture> mSpriteHashSet = new(64);
    private SeriObj mSeriObj = new();

    public sealed class SeriObj
    {
        public List<SpriteData> spriteDataList { get; set; } = new(64);
    }

    public sealed class SpriteData
    {
        public string spriteName { get; set; } = "";
        public string textureName { get; set; } = "";
        public RectData rect { get; set; } = new();
        public float pixelsPerUnit { get; set; }
        public VectorData pivot { get; set; } = new();
    }

    public sealed class RectData
    {
        public float x { get; set; }
        public float y { get; set; }
        public float width { get; set; }
        public float height { get; set; }
    }

    public sealed class VectorData
    {
        public float x { get; set; }
        public float y { get; set; }
    }

    /// <summary>The texture name after its first "-" (up to a second one); the whole name when it has none.</summary>
    public static string ShortTextureName(string name)
    {
        var dash = name.IndexOf('-');
        if (dash < 0)
            return name;
        var rest = name[(dash + 1)..];
        var second = rest.IndexOf('-');
        return second < 0 ? rest : rest[..second];
    }

    /// <summary>The file a texture goes to: its name after the first "-", kept to one file name inside the folder.</summary>
    public static string FileNameOf(string textureName)
    {
        var dash = textureName.IndexOf('-');
        var stem = dash < 0 ? textureName : textureName[(dash + 1)..];
        stem = Path.GetFileName(stem.Replace('\\', '/'));
        foreach (var c in Path.GetInvalidFileNameChars())
            stem = stem.Replace(c, '_');
        return (stem.Length == 0 || stem is "." or ".." ? "texture" : stem) + ".png";
    }

    /// <summary>Writes the files; a file error is logged and answered with false.</summary>
    public bool Exec()
    {
        mSpriteHashSet = new HashSet<Texture>(64);
        mSeriObj = new SeriObj();
        foreach (var sprite in sprites)
        {
            if (sprite == null)
                continue;
            mSpriteHashSet.Add(sprite.texture);
            mSeriObj.spriteDataList.Add(new SpriteData
            {
                spriteName = sprite.name,
                textureName = ShortTextureName(sprite.texture.name),
                rect = new RectData { x = sprite.rect.x, y = sprite.rect.y, width = sprite.rect.width, height = sprite.rect.height },
                pixelsPerUnit = sprite.pixelsPerUnit,
                pivot = new VectorData { x = sprite.pivot.X, y = sprite.pivot.Y },
            });
        }

        var folder = string.IsNullOrEmpty(exportFolder) ? Path.Combine(Directory.GetCurrentDirectory(), "Assets", "Export") : exportFolder;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var texture in mSpriteHashSet)
            {
                if (texture is not Texture2D t2d)
                    continue;
                File.WriteAllBytes(Path.Combine(folder, FileNameOf(texture.name)), t2d.EncodeToPNG());
            }

            File.WriteAllText(Path.Combine(folder, "data.json"), JsonSerializer.Serialize(mSeriObj, SpriteAtlasJson.Default.SeriObj));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("SpriteAtlasTest: could not export to " + folder + ": " + e.Message);
            return false;
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SpriteAtlasTest.SeriObj))]
internal sealed partial class SpriteAtlasJson : JsonSerializerContext
{
}

/// <summary>A debug set-up written for one scene: a routine run after the director has started again.</summary>
public abstract class ZovDebugSetup : MonoBehaviour
{
    public abstract IEnumerator Execute();
}

/// <summary>
/// Put in a scene, starts the game director afresh each time it is enabled (its start-up routine
/// runs here), then the scene's debug set-up once the start-up has ended.
/// </summary>
public class ZovToolbarDebugSetupLogic : MonoBehaviour
{
    protected override void OnEnable() => StartCoroutine(Restart());

    private IEnumerator Restart()
    {
        GameDirector.Release();
        GameDirector.ResetSingleton();
        var director = GameDirector.Instance;
        if (director == null)
            yield break;
        yield return director.Warmup();
        var setup = FindObjectOfType<ZovDebugSetup>();
        if (setup != null)
            yield return setup.Execute();
    }
}

/// <summary>Its editor hooks do nothing; kept so scenes that carry it still load.</summary>
public class TransformLocker : MonoBehaviour
{
    public bool mIsInit;
}

/// <summary>Drives an animator's float "Time" through 0..1 once every 1/0.6 s of real time.</summary>
public class AnimClipSpriteSeqSample : MonoBehaviour
{
    public Animator? animator;

    public static float Phase(float unscaledTime) => Math.Clamp(unscaledTime * 0.6f % 1f, 0f, 1f);

    protected override void Update() => animator?.SetFloat("Time", Phase(Time.unscaledTime));
}

/// <summary>Samples a clip on its own object at the same looping phase.</summary>
public class AnimClipUiSample : MonoBehaviour
{
    public AnimationClip? clip;

    protected override void Update() => clip?.SampleAnimation(gameObject, clip.length * AnimClipSpriteSeqSample.Phase(Time.unscaledTime));
}

/// <summary>A coin effect that flies from one point to another over 4 s when its button is pressed.</summary>
public class EatGoldCoin : MonoBehaviour
{
    public const float kFlightTime = 4f;

    public GameObject? fx;
    public Transform? p0;
    public Transform? p1;

    public void OnTestClicked()
    {
        StopAllCoroutines();
        StartCoroutine(Fly());
    }

    private IEnumerator Fly()
    {
        if (fx == null || p0 == null || p1 == null)
            yield break;
        fx.SetActive(false);
        fx.SetActive(true);
        var ip = Interpolator.Create(kFlightTime, EZovTimeType.Test);
        while (ip.IsContinue)
        {
            fx.transform.position = Vector3.Lerp(p0.position, p1.position, ip.T);
            yield return null;
        }

        fx.transform.position = p1.position;
    }
}
