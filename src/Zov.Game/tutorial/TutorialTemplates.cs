using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>
/// A tutorial template file: the objects the tutorial shows (buttons, guide items, images), its
/// steps and its finish actions. Actions, triggers and objects are written with a "$type" tag
/// naming their class; fields go by their names without the leading underscore; an object field
/// holds the name (or "parent/child" path) of an object of the same template.
/// </summary>
public sealed class TutorialTemplateFile
{
    public List<TutorialObjectRecord?> objects = new();
    public List<TutorialStep> steps = new();
    public List<IAction?> onFinished = new();

    /// <summary>Where the skip button stands, from the screen's centre; unset: top left, as over a level.</summary>
    public System.Numerics.Vector2? skipPosition;
}

/// <summary>An object of a tutorial template, built under the template root (or under the object named by parent).</summary>
public abstract class TutorialObjectRecord
{
    public string name = "";
    public string parent = "";
    public Vector2 position;
    public Vector2 size = new(200f, 200f);
    public bool active = true;

    /// <summary>Builds the object under parent and returns its rectangle.</summary>
    public abstract RectTransform Build(Transform parent);
}

/// <summary>An empty rectangle, for grouping.</summary>
public sealed class NodeObject : TutorialObjectRecord
{
    public override RectTransform Build(Transform parent) => UiBuilder.Node(name, parent, position, size);
}

/// <summary>A picture loaded by resource path.</summary>
public sealed class PictureObject : TutorialObjectRecord
{
    public string sprite = "";

    public override RectTransform Build(Transform parent)
    {
        var rt = UiBuilder.Node(name, parent, position, size);
        UiBuilder.Image(rt, TutorialTemplates.LoadSprite(sprite), Color.white);
        return rt;
    }
}

/// <summary>A hint picture (a finger, an arrow) that actions place over targets; hidden until placed. Its pivot is the picture's.</summary>
public sealed class HintObject : TutorialObjectRecord
{
    public string sprite = "";

    public HintObject() => active = false;

    public override RectTransform Build(Transform parent)
    {
        var picture = TutorialTemplates.LoadSprite(sprite);
        var rt = UiBuilder.Node(name, parent, position, size);
        if (picture != null)
            rt.pivot = picture.pivot;
        UiBuilder.Image(rt, picture, Color.white);
        rt.gameObject.AddComponent<UITutorialObject>();
        return rt;
    }
}

/// <summary>A line of text given by a language key.</summary>
public sealed class LabelObject : TutorialObjectRecord
{
    public string textKey = "";
    public int fontSize = 34;

    public override RectTransform Build(Transform parent)
    {
        var label = UiBuilder.Label(name, parent, position, size, TutorialTemplates.Translate(textKey), fontSize, UiBuilder.kInk);
        return (RectTransform)label.transform;
    }
}

/// <summary>A button with a caption given by a language key.</summary>
public sealed class ButtonObject : TutorialObjectRecord
{
    public string textKey = "";
    public int fontSize = 34;

    public override RectTransform Build(Transform parent)
    {
        var button = UiBuilder.Button(name, parent, position, size, UiBuilder.kGreen, TutorialTemplates.Translate(textKey), out _, fontSize);
        return (RectTransform)button.transform;
    }
}

/// <summary>
/// A guide bubble: an optional picture with a text that actions can change. The text stands inside the
/// picture's face and the bubble grows downwards to hold it; position and size are the bubble's as the
/// template places it. Mentions name, per text key, the targets that text talks about, which the bubble
/// then keeps clear of.
/// </summary>
public sealed class GuideBubbleObject : TutorialObjectRecord
{
    public string sprite = "";
    public string textKey = "";
    public int fontSize = 30;
    public Dictionary<string, string[]> mentions = new();

    public override RectTransform Build(Transform parent)
    {
        var rt = UiBuilder.Node(name, parent, position, size);
        // Hung from its top edge, so a taller text grows it downwards, away from the button above it.
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = position + new Vector2(0f, size.Y / 2f);
        if (!string.IsNullOrEmpty(sprite))
        {
            var image = UiBuilder.Image(rt, TutorialTemplates.LoadSprite(sprite), Color.white);
            if (image.sprite != null && image.sprite.border != System.Numerics.Vector4.Zero)
                image.type = Image.Type.Sliced;
        }
        var text = UiBuilder.Label("Text", rt, Vector2.Zero, size, "", fontSize, UiBuilder.kInk);
        // The bubble grows to hold every line: none is cut off.
        text.verticalOverflow = VerticalWrapMode.Overflow;
        var layout = rt.gameObject.AddComponent<GuideBubbleLayout>();
        layout.minHeight = size.Y;
        foreach (var (key, keys) in mentions)
            layout.mentions[key] = keys;
        var item = rt.gameObject.AddComponent<GenericGuideItem>();
        item.text = text;
        item.SetText(TutorialTemplates.Markup(textKey));
        return rt;
    }
}

// Readers of the template records, generated at build time. Enums are written by name.
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(TutorialTemplateFile))]
[JsonSerializable(typeof(List<TutorialObjectRecord?>))]
[JsonSerializable(typeof(ButtonObject))]
[JsonSerializable(typeof(GuideBubbleObject))]
[JsonSerializable(typeof(HintObject))]
[JsonSerializable(typeof(LabelObject))]
[JsonSerializable(typeof(NodeObject))]
[JsonSerializable(typeof(PictureObject))]
[JsonSerializable(typeof(ClearReceiveInputTarget))]
[JsonSerializable(typeof(ClearUnmaskArea))]
[JsonSerializable(typeof(ClickZovItem))]
[JsonSerializable(typeof(FrezeeTime))]
[JsonSerializable(typeof(GiveResource))]
[JsonSerializable(typeof(PlaceHintObjectByKey))]
[JsonSerializable(typeof(PlayAnimatorClip))]
[JsonSerializable(typeof(SetActive))]
[JsonSerializable(typeof(SetActiveByKey))]
[JsonSerializable(typeof(SetAllowOverCook))]
[JsonSerializable(typeof(SetAnimatorTrigger))]
[JsonSerializable(typeof(SetGenericGuideItemText))]
[JsonSerializable(typeof(SetMaskVisible))]
[JsonSerializable(typeof(SetReceiveInputTarget))]
[JsonSerializable(typeof(SetReceiveInputTargetByKey))]
[JsonSerializable(typeof(SetUnmaskArea))]
[JsonSerializable(typeof(ToggleBuff))]
[JsonSerializable(typeof(WaitingForCustomerReady))]
[JsonSerializable(typeof(WaitingForTarget))]
[JsonSerializable(typeof(WaitButton))]
[JsonSerializable(typeof(WaitCallEnd))]
[JsonSerializable(typeof(WaitForSeconds))]
[JsonSerializable(typeof(WaitInputCallEnd))]
internal sealed partial class TutorialJsonContext : JsonSerializerContext;

/// <summary>
/// Where tutorial templates come from: builder code registered under a path, or a data file
/// "content/PATH.json" read through <see cref="Read"/>. Every play builds a fresh copy.
/// </summary>
public static class TutorialTemplates
{
    private static readonly Dictionary<string, Func<GameObject>> sBuilders = new(StringComparer.Ordinal);

    [ThreadStatic] private static Transform? tBindRoot;
    [ThreadStatic] private static List<string>? tBindErrors;

    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>Registers builder code for a template path (the builder's root must carry a <see cref="TutorialFlowControl"/>).</summary>
    public static void Register(string path, Func<GameObject> build) => sBuilders[path] = build;

    public static void Unregister(string path) => sBuilders.Remove(path);

    public static bool Exists(string? path) =>
        !string.IsNullOrEmpty(path) && (sBuilders.ContainsKey(path) || Resources.Load<TextAsset>(path) != null);

    /// <summary>
    /// Builds the template at path under parent, inactive until it is complete, then active.
    /// Null (with the reason in error) when there is none or its file cannot be read.
    /// </summary>
    public static GameObject? Instantiate(string? path, Transform? parent, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(path))
        {
            error = "no path";
            return null;
        }
        if (sBuilders.TryGetValue(path, out var build))
        {
            var built = build();
            built.transform.SetParent(parent, false);
            return built;
        }
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null)
        {
            error = "no template";
            return null;
        }
        var root = NewRoot(path, parent);
        try
        {
            var file = Read(asset.text, root.transform, out var unresolved);
            foreach (var name in unresolved)
                TutorialPanel.LogError(TutorialPanel.kLogTag, "Tutorial template " + path + ": no object named \"" + name + "\"");
            var ui = root.GetComponent<TutorialUI>();
            if (file.skipPosition is { } skip)
                ui?.PlaceSkip(skip);
            ui?.BringSkipToFront();
            var flow = root.AddComponent<TutorialFlowControl>();
            flow._tutorialSteps = file.steps;
            flow._onFinished = file.onFinished;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            EngineObject.DestroyImmediate(root);
            error = e.Message;
            return null;
        }
        root.SetActive(true);
        // The bubbles, sized to their texts, stand on the screen and clear of what they name from the first frame.
        GuideBubbleClearance.KeepClearOf(root.GetComponent<TutorialUI>(), null);
        return root;
    }

    /// <summary>
    /// Reads a template file: builds its objects under root first, then its steps and finish
    /// actions, whose object fields are looked up under root. Names that find no object come back
    /// in unresolved (their fields stay empty). Throws <see cref="JsonException"/> for a bad file.
    /// </summary>
    public static TutorialTemplateFile Read(string json, Transform root, out List<string> unresolved)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("a tutorial template is a JSON object");
        if (document.RootElement.TryGetProperty("objects", out var objects))
        {
            List<TutorialObjectRecord?> records;
            try
            {
                records = objects.Deserialize(InfoOf<List<TutorialObjectRecord?>>()) ?? new();
            }
            catch (NotSupportedException e)
            {
                throw new JsonException(e.Message, e);
            }
            foreach (var record in records)
                if (record != null)
                    BuildObject(record, root);
        }
        unresolved = new List<string>();
        tBindRoot = root;
        tBindErrors = unresolved;
        try
        {
            return document.RootElement.Deserialize(InfoOf<TutorialTemplateFile>()) ?? throw new JsonException("the file holds null");
        }
        catch (NotSupportedException e)
        {
            // A record without its "$type" tag.
            throw new JsonException(e.Message, e);
        }
        finally
        {
            tBindRoot = null;
            tBindErrors = null;
        }
    }

    private static JsonTypeInfo<T> InfoOf<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    private static GameObject NewRoot(string path, Transform? parent)
    {
        var go = new GameObject("Tutorial:" + path, typeof(RectTransform));
        go.SetActive(false);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        UiBuilder.Stretch(rt);
        TutorialUI.AddTo(go);
        return go;
    }

    private static void BuildObject(TutorialObjectRecord record, Transform root)
    {
        if (string.IsNullOrEmpty(record.name))
            throw new JsonException("a template object needs a name");
        var parent = string.IsNullOrEmpty(record.parent) ? root : root.Find(record.parent);
        if (parent == null)
            throw new JsonException("object \"" + record.name + "\": no parent \"" + record.parent + "\" above it");
        var rt = record.Build(parent);
        rt.gameObject.SetActive(record.active);
    }

    internal static Sprite? LoadSprite(string path) => string.IsNullOrEmpty(path) ? null : UiArt.Find(path);

    /// <summary>A language key as translation markup (markup stays as it is).</summary>
    internal static string Markup(string key) =>
        string.IsNullOrEmpty(key) || PoEditSyncer.IsMarkup(key) ? key ?? "" : "_(\"" + key + "\")";

    internal static string Translate(string key) => PoEditSyncer.ToTrans(Markup(key));

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowOutOfOrderMetadataProperties = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            PropertyNamingPolicy = new StripUnderscorePolicy(),
            TypeInfoResolver = JsonTypeInfoResolver.Combine(new ObjectReferenceResolver(), TutorialJsonContext.Default)
                .WithAddedModifier(FieldsOnly).WithAddedModifier(ObjectFields).WithAddedModifier(Polymorphism),
        };
        // Enums go by name (the context's string converter); numbers are read as well.
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        return options;
    }

    // Records are their public fields; properties and events are behaviour.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Namespace != typeof(TutorialTemplates).Namespace)
            return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
    }

    // Object fields are left out of the generated readers, so no reader of an engine class is
    // generated; they come back here, each at its place among its record's fields.
    private static readonly Dictionary<Type, ObjectField[]> sObjectFields = new()
    {
        [typeof(SetReceiveInputTarget)] = [Field<SetReceiveInputTarget, GameObject?>(0, "_targetObject", r => r._targetObject, (r, v) => r._targetObject = v)],
        [typeof(SetActive)] = [Field<SetActive, GameObject?[]>(0, "_targetObjects", r => r._targetObjects, (r, v) => r._targetObjects = v ?? [])],
        [typeof(PlaceHintObjectByKey)] = [Field<PlaceHintObjectByKey, UITutorialObject?>(2, "_uiTutorialObject", r => r._uiTutorialObject, (r, v) => r._uiTutorialObject = v)],
        [typeof(SetGenericGuideItemText)] = [Field<SetGenericGuideItemText, GenericGuideItem?>(0, "_genericGuideItem", r => r._genericGuideItem, (r, v) => r._genericGuideItem = v)],
        [typeof(SetAnimatorTrigger)] = [Field<SetAnimatorTrigger, Animator?>(0, "_animator", r => r._animator, (r, v) => r._animator = v)],
        [typeof(PlayAnimatorClip)] = [Field<PlayAnimatorClip, Animator?>(0, "_animator", r => r._animator, (r, v) => r._animator = v)],
        [typeof(WaitButton)] = [Field<WaitButton, Button?>(0, "_button", r => r._button, (r, v) => r._button = v)],
    };

    private sealed record ObjectField(int Index, string Name, Func<JsonSerializerOptions, JsonPropertyInfo> Create);

    private static ObjectField Field<TRecord, T>(int index, string name, Func<TRecord, T> get, Action<TRecord, T> set) =>
        new(index, name, options => JsonMetadataServices.CreatePropertyInfo(options, new JsonPropertyInfoValues<T>
        {
            IsProperty = false,
            IsPublic = true,
            DeclaringType = typeof(TRecord),
            PropertyName = name,
            Getter = o => get((TRecord)o),
            Setter = (o, v) => set((TRecord)o, v!),
        }));

    /// <summary>The record fields that hold template objects, by record class (for checks).</summary>
    internal static IEnumerable<(Type record, string field)> ObjectFieldNames =>
        sObjectFields.SelectMany(p => p.Value.Select(f => (p.Key, f.Name)));

    private static void ObjectFields(JsonTypeInfo info)
    {
        if (!sObjectFields.TryGetValue(info.Type, out var fields))
            return;
        foreach (var field in fields)
        {
            var jsonName = info.Options.PropertyNamingPolicy?.ConvertName(field.Name) ?? field.Name;
            for (var i = info.Properties.Count - 1; i >= 0; i--)
                if (info.Properties[i].Name == jsonName)
                    info.Properties.RemoveAt(i);
            info.Properties.Insert(Math.Min(field.Index, info.Properties.Count), field.Create(info.Options));
        }
    }

    private static void Polymorphism(JsonTypeInfo info)
    {
        if (!sRecordTypes.TryGetValue(info.Type, out var types))
            return;
        var polymorphism = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = "$type",
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var type in types)
            polymorphism.DerivedTypes.Add(new JsonDerivedType(type, RecordName(type)));
        info.PolymorphismOptions = polymorphism;
    }

    // Every record class a template may name, by its base. A new action, trigger or object class
    // goes here and into the context below.
    private static readonly Dictionary<Type, Type[]> sRecordTypes = new()
    {
        [typeof(IAction)] = Sorted(
            typeof(ClearReceiveInputTarget), typeof(ClearUnmaskArea), typeof(ClickZovItem), typeof(FrezeeTime),
            typeof(GiveResource), typeof(PlaceHintObjectByKey), typeof(PlayAnimatorClip), typeof(SetActive),
            typeof(SetActiveByKey), typeof(SetAllowOverCook), typeof(SetAnimatorTrigger), typeof(SetGenericGuideItemText),
            typeof(SetMaskVisible), typeof(SetReceiveInputTarget), typeof(SetReceiveInputTargetByKey), typeof(SetUnmaskArea),
            typeof(ToggleBuff), typeof(WaitingForCustomerReady), typeof(WaitingForTarget)),
        [typeof(TutorialEndStepTrigger)] = Sorted(typeof(WaitButton), typeof(WaitCallEnd), typeof(WaitForSeconds), typeof(WaitInputCallEnd)),
        [typeof(TutorialObjectRecord)] = Sorted(
            typeof(ButtonObject), typeof(GuideBubbleObject), typeof(HintObject), typeof(LabelObject), typeof(NodeObject), typeof(PictureObject)),
    };

    private static Type[] Sorted(params Type[] types) => types.OrderBy(t => t.Name, StringComparer.Ordinal).ToArray();

    /// <summary>The concrete record classes of a base (an action, a step trigger or a template object), by name.</summary>
    public static IEnumerable<Type> RecordTypes(Type baseType) =>
        sRecordTypes.TryGetValue(baseType, out var types) ? types : Array.Empty<Type>();

    /// <summary>The "$type" tag of a record class: its name, for objects without the "Object" ending ("ButtonObject" is "Button").</summary>
    public static string RecordName(Type type) =>
        typeof(TutorialObjectRecord).IsAssignableFrom(type) && type.Name.EndsWith("Object", StringComparison.Ordinal) ? type.Name[..^6] : type.Name;

    private sealed class StripUnderscorePolicy : JsonNamingPolicy
    {
        public override string ConvertName(string name) => name.Length > 1 && name[0] == '_' ? name[1..] : name;
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 2);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3);
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private static float[] ReadNumbers(ref Utf8JsonReader reader, int count)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("expected an array of " + count + " numbers");
        var values = new float[count];
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n >= count)
                throw new JsonException("expected an array of " + count + " numbers");
            values[n++] = reader.GetSingle();
        }
        if (n != count)
            throw new JsonException("expected an array of " + count + " numbers");
        return values;
    }

    /// <summary>
    /// Object fields (and arrays of them) name an object of the template being read: their readers,
    /// for the object classes record fields hold. The list is closed so each is compiled ahead of time.
    /// </summary>
    internal sealed class ObjectReferenceResolver : IJsonTypeInfoResolver
    {
        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options) =>
            type == typeof(GameObject) ? Reference<GameObject>(options)
            : type == typeof(GameObject[]) ? JsonMetadataServices.CreateValueInfo<GameObject?[]>(options, new ObjectArrayConverter<GameObject>())
            : type == typeof(Button) ? Reference<Button>(options)
            : type == typeof(Animator) ? Reference<Animator>(options)
            : type == typeof(UITutorialObject) ? Reference<UITutorialObject>(options)
            : type == typeof(GenericGuideItem) ? Reference<GenericGuideItem>(options)
            : null;

        private static JsonTypeInfo Reference<T>(JsonSerializerOptions options) where T : EngineObject =>
            JsonMetadataServices.CreateValueInfo<T>(options, new ObjectReferenceConverter<T>());
    }

    private sealed class ObjectArrayConverter<T> : JsonConverter<T?[]> where T : EngineObject
    {
        private readonly ObjectReferenceConverter<T> mElement = new();

        public override T?[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("expected an array of template object names");
            var items = new List<T?>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                items.Add(mElement.Read(ref reader, typeof(T), options));
            return items.ToArray();
        }

        public override void Write(Utf8JsonWriter writer, T?[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value)
                mElement.Write(writer, item!, options);
            writer.WriteEndArray();
        }
    }

    private sealed class ObjectReferenceConverter<T> : JsonConverter<T> where T : EngineObject
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
                return null;
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException("an object field holds the name of a template object");
            var name = reader.GetString() ?? "";
            if (name.Length == 0)
                return null;
            var found = tBindRoot?.Find(name);
            EngineObject? value = found == null ? null
                : typeof(T) == typeof(GameObject) ? found.gameObject
                : typeof(T) == typeof(Transform) || typeof(T) == typeof(RectTransform) ? found as T
                : found.GetComponent(typeof(T));
            if (value is T typed)
                return typed;
            tBindErrors?.Add(name + " (" + typeof(T).Name + ")");
            return null;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (value == null)
                writer.WriteNullValue();
            else
                writer.WriteStringValue(value.name);
        }
    }
}
