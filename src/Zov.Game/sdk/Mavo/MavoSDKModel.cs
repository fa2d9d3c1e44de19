using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zov.Engine;
using Zov.Game.Core;

namespace Mavo;

/// <summary>The stored form of <see cref="MavoSDKModel"/>.</summary>
public sealed class MavoSDKSerializedModel : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => MavoJsonContext.Default;

    public string uid = string.Empty;
    public int b_level;
    public int b_play;
    public bool no_ads;
}

/// <summary>
/// The layer's own small record of the user (backend user id, b_level, b_play, no-ads), kept as one
/// JSON document under "com.mavo.sdk.model.save", apart from the game's save. Every change is
/// written to the store; the store is flushed at most once every 3 seconds unless forced.
/// </summary>
public sealed class MavoSDKModel
{
    public const string kSaveKey = "com.mavo.sdk.model.save";
    public static readonly TimeSpan kFlushInterval = TimeSpan.FromSeconds(3);

    private static MavoSDKModel? sInstance;

    /// <summary>The local clock of the flush throttle (tests replace it).</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>Writes the store to disk (tests count it).</summary>
    internal static Action FlushStore = PlayerPrefs.Save;

    private DateTime _lastSavedTime;
    private bool _noAds;
    private int _bLevel;
    private int _bPlay;
    private string _uid = string.Empty;

    private MavoSDKModel()
    {
        LoadModel();
    }

    public static MavoSDKModel Instance => sInstance ??= new MavoSDKModel();

    internal static void ResetForEngineStart()
    {
        sInstance = null;
        Now = () => DateTime.Now;
        FlushStore = PlayerPrefs.Save;
    }

    public int BLevel
    {
        get => _bLevel;
        set
        {
            if (value < _bLevel)
            {
                MavoSDK.LogW(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[SDK] :: Set b_level [{0}] should not be less than original value [{1}]", value, _bLevel));
                return;
            }
            _bLevel = value;
            Save(false);
        }
    }

    public int BPlay
    {
        get => _bPlay;
        set
        {
            _bPlay = value;
            Save(false);
        }
    }

    public string UserId
    {
        get => _uid;
        set
        {
            _uid = value ?? string.Empty;
            Save(false);
        }
    }

    public bool IsNoAds
    {
        get => _noAds;
        set
        {
            _noAds = value;
            Save(false);
        }
    }

    private static readonly JsonOptionsByContext sReadOptions = new(new JsonSerializerOptions { IncludeFields = true });

    public void LoadModel()
    {
        _lastSavedTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
        MavoSDKSerializedModel? model = null;
        if (PlayerPrefs.HasKey(kSaveKey))
        {
            var text = PlayerPrefs.GetString(kSaveKey, string.Empty);
            if (!string.IsNullOrEmpty(text))
            {
                try
                {
                    model = JsonSerializer.Deserialize(text, sReadOptions.InfoOf<MavoSDKSerializedModel>());
                }
                catch (JsonException e)
                {
                    MavoSDK.LogE("[SDK] :: model could not be read: " + e.Message);
                }
            }
        }
        model ??= new MavoSDKSerializedModel();
        _uid = model.uid ?? string.Empty;
        _noAds = model.no_ads;
        _bLevel = model.b_level;
        _bPlay = model.b_play;
    }

    /// <summary>The compact JSON text of the fields: uid, b_level, b_play, no_ads in this order.</summary>
    public string ToJson() => MavoSDKUtils.Json(writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("uid", _uid);
        writer.WriteNumber("b_level", _bLevel);
        writer.WriteNumber("b_play", _bPlay);
        writer.WriteBoolean("no_ads", _noAds);
        writer.WriteEndObject();
    });

    /// <summary>Writes the text to the store; flushes unless the last flush was under 3 seconds ago and not forced.</summary>
    public void Save(bool forceSave)
    {
        SetToMemory();
        var now = Now();
        if (!forceSave && now - _lastSavedTime < kFlushInterval)
            return;
        _lastSavedTime = now;
        FlushStore();
    }

    public void SetToMemory()
    {
        var text = ToJson();
        if (!string.IsNullOrEmpty(text))
            PlayerPrefs.SetString(kSaveKey, text);
    }

    public void ClearData() => PlayerPrefs.DeleteKey(kSaveKey);
}
