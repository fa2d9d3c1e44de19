/*
 * Holds the data shapes of the package JSON files together with the serializer setup that reads
 * and writes them. Root records implement IJsonRecord and point to StageJsonContext for their
 * generated metadata; StageJson.Parse and StageJson.Write fetch that metadata through the shared
 * sOptions. Vectors and rectangles go through private converters that all read with
 * ReadComponents. Most lists of things are stored as parallel arrays, where one index across a
 * group describes one object. Fields start out empty rather than null, so a member absent from the
 * JSON stays empty, while an explicit null in the JSON replaces it with null.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>Layout of a stage package's level scene ("stage_scene_data.json").</summary>
public sealed class StageSceneSeriData : IJsonRecord
{
    /// <summary>
    /// Names the context that carries this type's generated metadata. A new root record needs both
    /// this member and a JsonSerializable attribute on StageJsonContext.
    /// </summary>
    public static IJsonTypeInfoResolver JsonContext => StageJsonContext.Default;

    public Vector2 bgSprite0ImagePosition, bgSprite0ImageSize, bgSprite0ImageScale;
    public Vector2 bgSprite1ImagePosition, bgSprite1ImageSize, bgSprite1ImageScale;
    public Vector3 coreItemsNodePos, coreItemsNodeScale;
    /// <summary>
    /// The five spawn arrays run in parallel: index i in each describes the same spawn, and
    /// StagePackageCheck reports differing lengths.
    /// </summary>
    public int[] spawnSources = Array.Empty<int>();
    public int[] spawnIds = Array.Empty<int>();
    public Vector3[] spawnPoss = Array.Empty<Vector3>();
    public Vector3[] spawnEulers = Array.Empty<Vector3>();
    public Vector3[] spawnScales = Array.Empty<Vector3>();
    public Vector3 customerLeftOriginPoint, customerRightOriginPoint;
    /// <summary>
    /// Paired by index with customerTipsDummyPoints, so a seat added here needs an entry there too.
    /// </summary>
    public Vector3[] customerDummyPoints = Array.Empty<Vector3>();
    public Vector3[] customerTipsDummyPoints = Array.Empty<Vector3>();
}

/// <summary>One kitchen-item object of a stage package.</summary>
public sealed class PrefabSeriData
{
    /// <summary>
    /// Becomes the name of the root object in StageKitchenItemBuilder and labels the messages of
    /// StagePackageCheck.
    /// </summary>
    public string key = "";
    public int id;
    /// <summary>
    /// System.Text.Json reads elements typed as object into JsonElement values; writing them back
    /// relies on JsonElement being registered on StageJsonContext.
    /// </summary>
    public object[] imageObjects = Array.Empty<object>();
    /// <summary>
    /// Index i of the position, euler, size, scale, path and active-state arrays describes the
    /// child "img_i". The processing indices further down refer to the same numbering, so
    /// reordering images means renumbering those as well.
    /// </summary>
    public Vector2[] imagePoss = Array.Empty<Vector2>();
    public Vector3[] imageEulers = Array.Empty<Vector3>();
    public Vector2[] imageSizes = Array.Empty<Vector2>();
    public Vector2[] imageScale = Array.Empty<Vector2>();
    public string[] imagePaths = Array.Empty<string>();
    public int[] hierDepths = Array.Empty<int>();
    public bool[] imageActiveStates = Array.Empty<bool>();
    /// <summary>
    /// One entry per slot, in parallel with its eulers and scales; the builder sizes the item's
    /// slot array from this length.
    /// </summary>
    public Vector3[] dummyPoints = Array.Empty<Vector3>();
    public Vector3[] dummyPointEulers = Array.Empty<Vector3>();
    public Vector3[] dummyPointScales = Array.Empty<Vector3>();
    /// <summary>
    /// Stands alone: its length may differ from the number of slots, and only its presence is
    /// checked.
    /// </summary>
    public Vector3[] progressHudDummyPoints = Array.Empty<Vector3>();
    /// <summary>
    /// Centre, size and scale run in parallel; each index becomes a fully transparent image that
    /// receives taps.
    /// </summary>
    public Vector2[] colliderAreaCenter = Array.Empty<Vector2>();
    public Vector2[] colliderAreaSize = Array.Empty<Vector2>();
    public Vector3[] colliderScales = Array.Empty<Vector3>();
    public Vector3[] fxPoss = Array.Empty<Vector3>();
    public Vector3[] fxEulers = Array.Empty<Vector3>();
    public Vector3[] fxScales = Array.Empty<Vector3>();
    /// <summary>
    /// Resource paths, parallel to the effect positions, eulers and scales. The builder logs a path
    /// that loads nothing and goes on with the next effect.
    /// </summary>
    public string[] fxResourcesPaths = Array.Empty<string>();
    public string[] sfxKeys = Array.Empty<string>();
    public bool[] onDisableCloseSfxSettings = Array.Empty<bool>();
    /// <summary>
    /// Indices into the image arrays, one per processing configuration. A negative value means the
    /// configuration has no such image.
    /// </summary>
    public int[] pscStandByGoIndices = Array.Empty<int>();
    public int[] pscRunningGoIndices = Array.Empty<int>();
    /// <summary>
    /// A null element in the three sound key arrays is turned into an empty string by the builder.
    /// </summary>
    public string[] pscOnRunningSfxKeys = Array.Empty<string>();
    public string[] pscOnCompleteSfxKeys = Array.Empty<string>();
    public string[] pscOnOvercookSfxKeys = Array.Empty<string>();
    /// <summary>
    /// Its length gives the number of processing configurations, and the other psc arrays must
    /// match it. An item with at least one is marked as needing a process configuration.
    /// </summary>
    public bool[] pscDeactiveStates = Array.Empty<bool>();
}

/// <summary>"prefab_data.json".</summary>
public sealed class PrefabSeriObj : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => StageJsonContext.Default;

    public List<PrefabSeriData> seriDataList = new();
}

/// <summary>One image of a stage package: a sprite cut from an atlas, or a whole image file.</summary>
public sealed class ImageSeriData
{
    public string key = "";
    public bool isSprite;
    public string textureName = "";
    public Rect rect;
    /// <summary>
    /// The deserializer sets only members found in the JSON, so 100 and the centred pivot below
    /// stay in force when the file leaves them out.
    /// </summary>
    public float pixelsPerUnit = 100f;
    public Vector2 pivot = new(0.5f, 0.5f);
}

/// <summary>"image_data.json".</summary>
public sealed class ImageSeriObj : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => StageJsonContext.Default;

    public List<ImageSeriData> seriDataList = new();
}

/// <summary>"local_table_data.json": table names without "Table" and their JSON texts.</summary>
public sealed class LocalTableDataSeriData : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => StageJsonContext.Default;

    public string[] dataTableNames = Array.Empty<string>();
    /// <summary>
    /// Parse keeps these as plain strings and does not look inside them, so malformed table text is
    /// not noticed at this stage.
    /// </summary>
    public string[] dataTableContents = Array.Empty<string>();
}

/// <summary>"global_table_data.json" of the global package.</summary>
public sealed class GlobalDataSeriData : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => StageJsonContext.Default;

    public string[] dataTableNames = Array.Empty<string>();
    public string[] dataTableContents = Array.Empty<string>();
}

/// <summary>A main-menu sprite of the global package.</summary>
public sealed class MainMenuImageSeriData
{
    public string key = "";
    public string textureName = "";
    public Rect rect;
    public float pixelsPerUnit = 100f;
    public Vector2 pivot = new(0.5f, 0.5f);
}

/// <summary>"main_menu_data.json" of the global package.</summary>
public sealed class MainMenuSeriData : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => StageJsonContext.Default;

    public List<MainMenuImageSeriData> mainMenuImageSeriDataList = new();
    public int[] ids = Array.Empty<int>();
    public Vector2[] imagePoss = Array.Empty<Vector2>();
    public Vector3[] imageEulers = Array.Empty<Vector3>();
    public Vector2[] imageSizes = Array.Empty<Vector2>();
    public string[] textureNames = Array.Empty<string>();
    public string[] imagePaths = Array.Empty<string>();
}

// Members of records are their fields; vectors and rectangles go through the converters of
// StageJson's options, which take precedence over what is generated for them here.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StageSceneSeriData))]
[JsonSerializable(typeof(PrefabSeriObj))]
[JsonSerializable(typeof(ImageSeriObj))]
[JsonSerializable(typeof(LocalTableDataSeriData))]
[JsonSerializable(typeof(GlobalDataSeriData))]
[JsonSerializable(typeof(MainMenuSeriData))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class StageJsonContext : JsonSerializerContext;

/// <summary>
/// The JSON form of the package records: members named exactly as the fields, vectors as
/// {"x","y"[,"z"]}, rectangles as {"x","y","width","height"}.
/// </summary>
public static class StageJson
{
    /// <summary>
    /// Built once and shared by Options, Parse and Write, so a change in CreateOptions affects
    /// reading and writing alike.
    /// </summary>
    private static readonly JsonOptionsByContext sOptions = new(CreateOptions());

    /// <summary>The options of the records' own context.</summary>
    public static JsonSerializerOptions Options => sOptions.For(StageJsonContext.Default);

    private static JsonSerializerOptions CreateOptions()
    {
        // Member names match by exact case, and unknown names are ignored by default, so a
        // misspelt member silently leaves its field at the initial value. The named literals allow
        // strings such as "NaN" for plain floats like pixelsPerUnit; the converters below handle
        // their numbers themselves.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            WriteIndented = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        // Without these converters the vector fields would take their .NET names "X" and "Y", and
        // the lower-case names in the files would not match them.
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new RectConverter());
        return options;
    }

    /// <summary>
    /// JSON text consisting of the literal null deserializes to null without an error, so it is
    /// turned into the same exception type that malformed text raises; callers never receive null.
    /// </summary>
    public static T Parse<T>(string json) where T : class, IJsonRecord =>
        JsonSerializer.Deserialize(json, sOptions.InfoOf<T>()) ?? throw new JsonException("the file holds null");

    public static string Write<T>(T record) where T : IJsonRecord => JsonSerializer.Serialize(record, sOptions.InfoOf<T>());

    /// <summary>
    /// Reads one object into an array ordered like names, whatever the order in the JSON. Unknown
    /// members are skipped, absent ones stay 0 and the last of a repeated member wins:
    /// {"y":2,"q":[1],"x":1} with names x, y gives 1, 2. The reader must stand on the opening brace
    /// and is left on the closing one, as the serializer demands of a converter.
    /// </summary>
    private static float[] ReadComponents(ref Utf8JsonReader reader, string[] names)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object of " + string.Join(", ", names));
        var values = new float[names.Length];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a member name");
            var name = reader.GetString();
            // Steps from the name to its value before the lookup, so that Skip passes over a whole
            // nested object or array and GetSingle finds the number.
            reader.Read();
            var index = Array.IndexOf(names, name);
            if (index < 0)
            {
                reader.Skip();
                continue;
            }
            // Only a number token is accepted here; a string or null raises an error instead of
            // counting as 0.
            values[index] = reader.GetSingle();
        }
        return values;
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        private static readonly string[] sNames = { "x", "y" };

        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The order of sNames decides which position holds which component, so the two must
            // change together.
            var v = ReadComponents(ref reader, sNames);
            return new Vector2(v[0], v[1]);
        }

        /// <summary>
        /// The names written must equal those in sNames: a name changed only here would be skipped
        /// on reading and the component would come back as 0.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        private static readonly string[] sNames = { "x", "y", "z" };

        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // An object with only x and y is accepted and gets z = 0.
            var v = ReadComponents(ref reader, sNames);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    private sealed class RectConverter : JsonConverter<Rect>
    {
        /// <summary>
        /// Follows the argument order of the Rect constructor call in Read.
        /// </summary>
        private static readonly string[] sNames = { "x", "y", "width", "height" };

        public override Rect Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadComponents(ref reader, sNames);
            return new Rect(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Rect value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.x);
            writer.WriteNumber("y", value.y);
            writer.WriteNumber("width", value.width);
            writer.WriteNumber("height", value.height);
            writer.WriteEndObject();
        }
    }
}
