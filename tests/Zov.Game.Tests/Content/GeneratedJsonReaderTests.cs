/*
 * Holds JSON reading and writing to a baseline built on reflection, in three areas: tutorial
 * templates, stage package records, and settings files with remote configurations. Each comparison
 * parses one text through the game's own entry point and again through the area's reflection
 * options, then compares serialized texts, because the objects themselves are not compared. The
 * data methods list files under the repository's content folder, so a new matching file becomes a
 * new case by itself. Small hand-written texts cover edge cases beside them, and the reflection
 * options for tutorials are assembled from contract modifiers whose order matters.
 */
using System.IO.Compression;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Mavo;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Sdk;
using Zov.Game.Tutorial;

namespace Zov.Game.Tests.Content;

/// <summary>
/// The generated readers read every packaged file to the objects the reflection reader made with the
/// same options, and write the same text.
/// </summary>
public sealed class GeneratedJsonReaderTests : GameTest
{
    /// <summary>
    /// Static because the data methods that xUnit calls for the theories are static and build their
    /// paths from it.
    /// </summary>
    private static readonly string sContent = ContentCheckTests.RepoContent();

    // ---- tutorial templates ----

    private static readonly Type[] sTutorialBases = [typeof(IAction), typeof(TutorialEndStepTrigger), typeof(TutorialObjectRecord)];

    // The reader as it was: reflection over the game assembly, enums through the non-generic converter.
    private static readonly Lazy<JsonSerializerOptions> sReflectionTutorialOptions = new(() =>
    {
        // Copying the options carries over the naming policy and converters, so the two readers
        // differ only in what is replaced here. The modifiers run in list order: FieldsOnly must
        // come before TemplateObjectFields, since it would remove the entries that one creates,
        // which have no FieldInfo behind them.
        var options = new JsonSerializerOptions(TutorialTemplates.Options)
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly, TemplateObjectFields, Polymorphism } },
        };
        // The first converter in the list that accepts a type wins, so index 0 puts this one ahead
        // of the copied converters.
        options.Converters.Insert(0, new JsonStringEnumConverter());
        // Added last, so it is asked only about types that no earlier converter accepts.
        options.Converters.Add(new ObjectNames());
        return options;
    });

    // Object fields as the reflection reader had them: every public field, in declaration order.
    private static void TemplateObjectFields(JsonTypeInfo info)
    {
        // The resolver calls a modifier for each type it meets. Only object contracts from the
        // templates' own namespace are changed; collections, primitives and types from elsewhere
        // keep theirs.
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Namespace != typeof(TutorialTemplates).Namespace)
            return;
        // The position in this array is also the position in the contract. Insert(i) keeps
        // declaration order as long as each earlier public field has exactly one entry: the third
        // field goes in at index 2, after two others.
        var fields = info.Type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            // Only an object field marked with JsonIgnore needs adding back. One without the
            // attribute already has a working entry from the resolver.
            if (field.GetCustomAttribute<JsonIgnoreAttribute>() == null || !IsObjectField(field))
                continue;
            // The policy maps member names to JSON names, and the copied options must have one.
            // The field _targetObjects, for instance, is written as targetObjects.
            var name = info.Options.PropertyNamingPolicy!.ConvertName(field.Name);
            // Drops an entry already holding this name, because a contract cannot carry the same
            // name twice. Walking backwards keeps the remaining indexes valid after RemoveAt.
            for (var j = info.Properties.Count - 1; j >= 0; j--)
                if (info.Properties[j].Name == name)
                    info.Properties.RemoveAt(j);
            // A property made this way starts without accessors. Without Get it would not be
            // written, and without Set its value in the JSON would not reach the field.
            var property = info.CreateJsonPropertyInfo(field.FieldType, name);
            property.Get = field.GetValue;
            property.Set = field.SetValue;
            info.Properties.Insert(i, property);
        }
    }

    /// <summary>
    /// An array counts by its element type, so both GameObject and GameObject[] qualify, while a
    /// List of objects does not.
    /// </summary>
    private static bool IsObjectField(FieldInfo field) =>
        typeof(EngineObject).IsAssignableFrom(field.FieldType.IsArray ? field.FieldType.GetElementType() : field.FieldType);

    // An object field's converter for one object; arrays of them go through the serializer's own array converter.
    private sealed class ObjectNames : JsonConverterFactory
    {
        private static readonly TutorialTemplates.ObjectReferenceResolver sObjects = new();

        public override bool CanConvert(Type typeToConvert) => typeof(EngineObject).IsAssignableFrom(typeToConvert);

        /// <summary>
        /// Takes the converter out of the type info that the templates' own resolver builds, so
        /// names are read by the same code on both sides. The resolver has to know each type that
        /// CanConvert accepts, as a null here would throw.
        /// </summary>
        public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            sObjects.GetTypeInfo(typeToConvert, options)!.Converter;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        // Reduces a template contract to its fields. A C# property carries a PropertyInfo as its
        // attribute provider, and an entry made by hand carries none, so both fail the test below
        // and are removed.
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Namespace != typeof(TutorialTemplates).Namespace)
            return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
    }

    private static void Polymorphism(JsonTypeInfo info)
    {
        // Only the declared base types get a discriminator. A concrete record serialized under its
        // own type is written without "$type".
        if (Array.IndexOf(sTutorialBases, info.Type) < 0)
            return;
        var polymorphism = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = "$type",
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        // Discriminators come from TutorialTemplates.RecordName, so both readers agree on the text
        // of "$type", and a class added to the game assembly is picked up without a list to
        // maintain.
        foreach (var type in ConcreteRecords(info.Type))
            polymorphism.DerivedTypes.Add(new JsonDerivedType(type, TutorialTemplates.RecordName(type)));
        info.PolymorphismOptions = polymorphism;
    }

    /// <summary>
    /// Finds the classes a template can create: concrete, not generic, with a public parameterless
    /// constructor. Ordinal order by name matters because a test below compares this sequence with
    /// TutorialTemplates.RecordTypes element by element.
    /// </summary>
    private static IEnumerable<Type> ConcreteRecords(Type baseType) =>
        typeof(TutorialTemplates).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.IsGenericType && baseType.IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Paths are relative to the content folder, so test names do not depend on where the
    /// repository lies, and ordinal sorting keeps their order the same on each machine.
    /// </summary>
    public static TheoryData<string> TutorialFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Path.Combine(sContent, "Tutorials"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(sContent, path));
        return data;
    }

    [Theory]
    [MemberData(nameof(TutorialFiles))]
    public void EveryTutorialTemplateReadsAndWritesAsTheReflectionReaderDid(string file)
    {
        var json = File.ReadAllText(Path.Combine(sContent, file));
        var reflection = sReflectionTutorialOptions.Value;

        var generated = JsonSerializer.Deserialize<TutorialTemplateFile>(json, TutorialTemplates.Options)!;
        var reflected = JsonSerializer.Deserialize<TutorialTemplateFile>(json, reflection)!;

        // Two readers that both found nothing would write equal texts, so at least one step must
        // have been read.
        Assert.NotEmpty(generated.steps);
        // Each side is written with its own options, which puts the writers under test along with
        // the readers.
        Assert.Equal(JsonSerializer.Serialize(reflected, reflection), JsonSerializer.Serialize(generated, TutorialTemplates.Options));
    }

    [Fact]
    public void EveryRecordClassOfTheGameIsATemplateRecord()
    {
        foreach (var baseType in sTutorialBases)
        {
            // Sequences are compared in order, so RecordTypes must list the same classes sorted by
            // ordinal name.
            Assert.Equal(ConcreteRecords(baseType), TutorialTemplates.RecordTypes(baseType));
            // GetTypeInfo throws for a type the options have no metadata for, so a record left out
            // of the generated context fails here.
            foreach (var type in ConcreteRecords(baseType))
                Assert.NotNull(TutorialTemplates.Options.GetTypeInfo(type));
        }
    }

    // Object fields are left to the template's own readers: no reader of an engine class is generated.
    [Fact]
    public void EveryObjectFieldOfARecordHasItsReader()
    {
        // ConcreteRecords yields only implementations of the given base, so the step and the file
        // container are added by hand. GetFields includes inherited public fields, so one declared
        // on a shared base class appears once per record inheriting it.
        var fields = sTutorialBases.SelectMany(ConcreteRecords).Append(typeof(TutorialStep)).Append(typeof(TutorialTemplateFile))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)).Where(IsObjectField).ToList();

        // Both lists are sorted and compared with their duplicates, under the declaring type's
        // name. A field inherited by two records must therefore be listed twice in
        // ObjectFieldNames as well.
        Assert.Equal(fields.Select(f => f.DeclaringType!.Name + "." + f.Name).Order(), TutorialTemplates.ObjectFieldNames.Select(f => f.record.Name + "." + f.field).Order());
        var objects = new TutorialTemplates.ObjectReferenceResolver();
        foreach (var field in fields)
        {
            Assert.True(field.GetCustomAttribute<JsonIgnoreAttribute>() != null, field.DeclaringType!.Name + "." + field.Name + " would get a generated reader");
            // The field type is passed as it is, so the resolver has to answer for arrays of
            // objects as well as for single ones.
            Assert.NotNull(objects.GetTypeInfo(field.FieldType, TutorialTemplates.Options));
        }
    }

    [Fact]
    public void ObjectFieldsBindToTheTemplatesObjectsAsBefore()
    {
        // Two named children give the lookup its targets. Only b has a Button, so the same name
        // can be asked for once as a GameObject and once as a component.
        var root = new GameObject("root", typeof(RectTransform));
        new GameObject("a", typeof(RectTransform)).transform.SetParent(root.transform, false);
        var b = new GameObject("b", typeof(RectTransform));
        b.transform.SetParent(root.transform, false);
        b.AddComponent<Button>();
        const string json = """
            { "objects": [], "steps": [ {
                "onStepStart": [ { "$type": "SetActive", "targetObjects": ["a", null, "missing"], "active": true },
                                 { "$type": "SetReceiveInputTarget", "targetObject": "b" } ],
                "endStepTrigger": { "$type": "WaitButton", "button": "b" } } ] }
            """;

        var file = TutorialTemplates.Read(json, root.transform, out var unresolved);

        var step = Assert.Single(file.steps);
        var setActive = Assert.IsType<SetActive>(step._onStepStart[0]);
        // A JSON null and a name that is not found both leave a null in their place, so the array
        // keeps its three positions.
        Assert.Equal(["a", null, null], setActive._targetObjects.Select(o => o?.name));
        // The name "b" gives the GameObject here and its Button on the next line: the type of the
        // field decides what the name resolves to.
        Assert.Same(b, Assert.IsType<SetReceiveInputTarget>(step._onStepStart[1])._targetObject);
        Assert.Same(b.GetComponent<Button>(), Assert.IsType<WaitButton>(step._endStepTrigger)._button);
        // Only the unknown name is reported, together with the type that was wanted. The JSON null
        // is a valid empty reference and does not appear.
        Assert.Equal(["missing (GameObject)"], unresolved);
        EngineObject.DestroyImmediate(root);
    }

    // Enums by name or by number, written by name (flags as their names joined).
    [Theory]
    [InlineData("""{ "$type": "WaitInputCallEnd", "inputTypeFlag": "Click" }""", "\"Click\"")]
    [InlineData("""{ "$type": "WaitInputCallEnd", "inputTypeFlag": 1 }""", "\"Click\"")]
    [InlineData("""{ "$type": "WaitInputCallEnd", "inputTypeFlag": "Click, Drag" }""", "\"Click, Drag\"")]
    [InlineData("""{ "$type": "WaitCallEnd", "callEndType": "FoodDropped" }""", "\"FoodDropped\"")]
    public void EnumsReadAndWriteAsBefore(string json, string written)
    {
        var reflection = sReflectionTutorialOptions.Value;
        var generated = JsonSerializer.Deserialize<TutorialEndStepTrigger>(json, TutorialTemplates.Options);
        var reflected = JsonSerializer.Deserialize<TutorialEndStepTrigger>(json, reflection);

        // The variable has the base type, so the writer adds "$type" and both texts carry it.
        var text = JsonSerializer.Serialize(generated, TutorialTemplates.Options);
        Assert.Equal(JsonSerializer.Serialize(reflected, reflection), text);
        // Equal texts alone would also pass if both readers took the wrong value, so the expected
        // name is checked too. The number 1, for example, must come out as "Click".
        Assert.Contains(written, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Four ways to fail: an extra member, an unknown "$type", an undefined enum name, and a key
    /// that is no field of the record. Only the kind of exception is compared, not its message, and
    /// derived exceptions count.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "WaitForSeconds", "seconds": 1, "extra": 2 }""")]
    [InlineData("""{ "$type": "NoSuchTrigger" }""")]
    [InlineData("""{ "$type": "WaitInputCallEnd", "inputTypeFlag": "Nope" }""")]
    [InlineData("""{ "$type": "WaitForSeconds", "Disarm": 1 }""")]
    public void BadRecordsFailAsBefore(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<TutorialEndStepTrigger>(json, sReflectionTutorialOptions.Value));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<TutorialEndStepTrigger>(json, TutorialTemplates.Options));
    }

    // ---- stage package records ----

    private static readonly Lazy<JsonSerializerOptions> sReflectionStageOptions =
        new(() => new JsonSerializerOptions(StageJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() });

    /// <summary>
    /// Both halves go from text to object and back to text, one wholly through StageJson and one
    /// wholly through reflection, so a difference in either direction shows up.
    /// </summary>
    private static (string generated, string reflected) Stage<T>(string json) where T : class, IJsonRecord =>
        (StageJson.Write(StageJson.Parse<T>(json)), JsonSerializer.Serialize(JsonSerializer.Deserialize<T>(json, sReflectionStageOptions.Value), sReflectionStageOptions.Value));

    /// <summary>
    /// Stage JSON does not name its own record type, so the file name picks it. An unlisted name
    /// throws, which makes a new kind of "_data.json" file fail its case until it is added here.
    /// </summary>
    private static (string generated, string reflected) StageRecord(string fileName, string json) => fileName switch
    {
        "stage_scene_data.json" => Stage<StageSceneSeriData>(json),
        "prefab_data.json" => Stage<PrefabSeriObj>(json),
        "image_data.json" => Stage<ImageSeriObj>(json),
        "local_table_data.json" => Stage<LocalTableDataSeriData>(json),
        "global_table_data.json" => Stage<GlobalDataSeriData>(json),
        "main_menu_data.json" => Stage<MainMenuSeriData>(json),
        _ => throw new ArgumentException(fileName),
    };

    private static string StageText(string source)
    {
        // A source is either a path under the content folder or "zip path|entry name". Without a
        // bar it is read directly as a file.
        var bar = source.IndexOf('|');
        if (bar < 0)
            return File.ReadAllText(Path.Combine(sContent, source));
        using var zip = ZipFile.OpenRead(Path.Combine(sContent, source[..bar]));
        using var reader = new StreamReader(zip.GetEntry(source[(bar + 1)..])!.Open());
        return reader.ReadToEnd();
    }

    public static TheoryData<string> StageFiles()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Path.Combine(sContent, "StageSources"), "*_data.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(sContent, path));
        foreach (var zipPath in Directory.GetFiles(Path.Combine(sContent, "ContentServer"), "*.zip").Order(StringComparer.Ordinal))
        {
            using var zip = ZipFile.OpenRead(zipPath);
            // Only entries at the root of the archive are taken; a slash in the full name means
            // the entry lies in a folder.
            foreach (var entry in zip.Entries.Where(e => !e.FullName.Contains('/') && e.Name.EndsWith("_data.json", StringComparison.Ordinal)))
                data.Add(Path.GetRelativePath(sContent, zipPath) + "|" + entry.FullName);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StageFiles))]
    public void EveryStageRecordReadsAndWritesAsTheReflectionReaderDid(string source)
    {
        // For a plain path IndexOf gives -1, so the slice starts at 0 and keeps the whole source;
        // for an archive it starts just after the bar. GetFileName then leaves a name such as
        // "image_data.json" in both cases.
        var (generated, reflected) = StageRecord(Path.GetFileName(source[(source.IndexOf('|') + 1)..]), StageText(source));

        Assert.Equal(reflected, generated);
        // Guards against both sides agreeing on a nearly empty record. The text itself is the
        // failure message.
        Assert.True(generated.Length > 100, generated);
    }

    [Fact]
    public void TheGlobalPackageRecordsWriteAsBefore()
    {
        var global = new GlobalDataSeriData { dataTableNames = ["Prop"], dataTableContents = ["{\"1\":{}}"] };
        var menu = new MainMenuSeriData
        {
            mainMenuImageSeriDataList = [new MainMenuImageSeriData { key = "k", textureName = "t", rect = new Rect(1, 2, 3, 4.5f) }],
            ids = [3], imagePoss = [new(1.5f, -2f)], imageEulers = [new(0, 0, 90)], imageSizes = [new(10, 20)],
            textureNames = ["t"], imagePaths = ["p"],
        };
        // Each record is written, read by both readers and written again. All three texts must
        // match, so a round trip may not lose or reorder anything.
        foreach (var (file, json) in new[] { ("global_table_data.json", StageJson.Write(global)), ("main_menu_data.json", StageJson.Write(menu)) })
        {
            var (generated, reflected) = StageRecord(file, json);
            Assert.Equal(reflected, generated);
            Assert.Equal(json, generated);
        }
    }

    /// <summary>
    /// Covers a number given as the string "NaN", an unknown member holding an object, and a vector
    /// with one component too many. Both readers must accept the texts, since a throw from either
    /// one fails the case.
    /// </summary>
    [Theory]
    [InlineData("image_data.json", """{ "seriDataList": [ { "key": "a", "pixelsPerUnit": "NaN", "pivot": { "x": 0, "y": 1 } } ] }""")]
    [InlineData("stage_scene_data.json", """{ "spawnIds": [1, 2], "unknown": { "a": 1 } }""")]
    [InlineData("stage_scene_data.json", """{ "spawnPoss": [ { "x": 1, "y": 2, "z": 3, "w": 4 } ] }""")]
    public void StageRecordEdgesReadAsBefore(string file, string json)
    {
        var (generated, reflected) = StageRecord(file, json);
        Assert.Equal(reflected, generated);
    }

    [Fact]
    public void AnObjectMemberOfAStageRecordKeepsItsJson()
    {
        // The list mixes a number, a string, an object and a null, so the member's elements have
        // no common JSON kind. The check for "three" keeps the test from passing when both sides
        // drop the nested object.
        const string json = """{ "seriDataList": [ { "key": "a", "imageObjects": [ 1, "two", { "three": [3] }, null ] } ] }""";
        var (generated, reflected) = Stage<PrefabSeriObj>(json);
        Assert.Equal(reflected, generated);
        Assert.Contains("\"three\"", generated, StringComparison.Ordinal);
    }

    // ---- settings files and remote configurations ----

    // The options the readers had, with reflection.
    private static readonly JsonSerializerOptions sReflectionParserOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>
    /// Differs from the parser options only in number handling: a quoted number such as "0.5" is
    /// rejected for a numeric member here but accepted there.
    /// </summary>
    private static readonly JsonSerializerOptions sReflectionSettingsOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // One writer for both sides, so the texts compare what was read.
    private static readonly JsonSerializerOptions sDump = new() { IncludeFields = true, WriteIndented = true };

    private static void SameAsReflection<T>(T? generated, string json, JsonSerializerOptions reflection) where T : class
    {
        // Checked first, because a null would be dumped as "null" and could match a reflection
        // reader that also returned null.
        Assert.NotNull(generated);
        Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize<T>(json, reflection), sDump), JsonSerializer.Serialize(generated, sDump));
    }

    /// <summary>
    /// Returns the JSON text of one top-level value. GetRawText gives a string, which stays usable
    /// after the document is disposed; a missing key throws.
    /// </summary>
    private static string RemoteValue(string key)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(sContent, "Settings/remote_values.json")));
        return document.RootElement.GetProperty(key).GetRawText();
    }

    public static TheoryData<string> SettingsSources()
    {
        // Entries starting with "remote:" name a key in the remote values file, and the others are
        // paths. A fixed entry added here also needs its own case in the test's switch, or it
        // would be parsed as an audio importer.
        var data = new TheoryData<string> { "Settings/MavoSettings.json", "Settings/mavo_services.json", "Settings/mavo_standins.json", "remote:cooking_conf", "remote:mavo_analytics_exp" };
        foreach (var path in Directory.GetFiles(Path.Combine(sContent, "Audio"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(sContent, path));
        return data;
    }

    [Theory]
    [MemberData(nameof(SettingsSources))]
    public void EverySettingsFileAndRemoteConfigReadsAsTheReflectionReaderDid(string source)
    {
        // The prefix "remote:" is seven characters long, so "remote:cooking_conf" leaves the key
        // "cooking_conf".
        var json = source.StartsWith("remote:", StringComparison.Ordinal) ? RemoteValue(source[7..]) : File.ReadAllText(Path.Combine(sContent, source));
        switch (source)
        {
            case "Settings/MavoSettings.json":
                SameAsReflection(JsonParser.ToObject<MavoSettings>(json), json, sReflectionParserOptions);
                break;
            case "Settings/mavo_services.json":
                SameAsReflection(JsonParser.ToObject<MavoServicesConfig>(json), json, sReflectionParserOptions);
                break;
            case "Settings/mavo_standins.json":
                SameAsReflection(SettingsAssets.Parse<MavoStandInSettings>(source, json), json, sReflectionSettingsOptions);
                break;
            case "remote:cooking_conf":
                var cooking = JsonParser.ToObject<MavoSDKManager.CookingRemoteConfig>(json);
                SameAsReflection(cooking, json, sReflectionParserOptions);
                // This type also writes itself, so ToJson is held to the compact text the plain
                // serializer gives with fields included.
                Assert.Equal(JsonSerializer.Serialize(cooking, new JsonSerializerOptions { IncludeFields = true }), cooking!.ToJson());
                break;
            case "remote:mavo_analytics_exp":
                SameAsReflection(JsonParser.ToObject<MavoAnalyticsExperimentData>(json), json, sReflectionParserOptions);
                break;
            default:
                SameAsReflection(SettingsAssets.Parse<AudioImporterExtraScriptableObject>(source, json), json, sReflectionSettingsOptions);
                break;
        }
    }

    // Case, comments, trailing commas and numbers in quotes read as they did.
    [Theory]
    [InlineData("""{ "ENABLE": false, "Customer_Freq": "2.5", /* note */ "lottery_rate": [0.5, 0.5], }""")]
    [InlineData("""{ "enable": true, "enable_rating": true, "unknown": { "deep": [1, 2] } }""")]
    public void RemoteConfigTextsReadAndWriteAsBefore(string json)
    {
        // The second text nests an object and an array under an unknown key, which has to be
        // skipped whole for the members around it to read correctly.
        var generated = JsonParser.ToObject<MavoSDKManager.CookingRemoteConfig>(json);
        SameAsReflection(generated, json, sReflectionParserOptions);
        Assert.Equal(JsonSerializer.Serialize(generated, new JsonSerializerOptions { IncludeFields = true }), generated!.ToJson());
    }

    [Fact]
    public void TheStoredRemoteModelReadsAsBefore()
    {
        // The value of cooking_conf is escaped JSON that must stay a plain string, and
        // last_modified is above int.MaxValue, so a 32-bit member could not hold it.
        const string json = """{ "configs": { "cooking_conf": "{\"enable\":false}", "x": "1" }, "last_modified": 1767225600000 }""";
        SameAsReflection(JsonParser.ToObject<RemoteConfigModel>(json), json, sReflectionParserOptions);
    }

    /// <summary>
    /// The second text uses keys close to real member names. Both readers must agree on which of
    /// them are members and which are ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "audioMixerGroup": "Music", "VOLUME": 0.5, "isLoop": false, }""")]
    [InlineData("""{ "name": "kept out", "audioMixerGroupName": "not the member's name" }""")]
    public void SettingsTextsReadAsBefore(string json) =>
        SameAsReflection(SettingsAssets.Parse<AudioImporterExtraScriptableObject>("test", json), json, sReflectionSettingsOptions);
}
