/*
 * Covers how the SDK model is kept in PlayerPrefs: the exact stored text, the rule that b_level
 * only rises, the throttled flush and the reading of damaged texts. The constructor replaces the
 * model's clock and flush delegates, so the tests move time by changing mNow and count flushes in
 * mFlushes.
 */
using Mavo;
using Zov.Engine;

namespace Zov.Game.Tests.Sdk;

public class SdkModelTests : SdkTest
{
    /// <summary>
    /// The clock delegate reads this field on each call, so assigning a later time is enough to let
    /// time pass.
    /// </summary>
    private DateTime mNow = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
    private int mFlushes;

    public SdkModelTests()
    {
        MavoSDKModel.Now = () => mNow;
        MavoSDKModel.FlushStore = () =>
        {
            mFlushes++;
            PlayerPrefs.Save();
        };
    }

    [Fact]
    public void TheModelIsStoredAsExactCompactJson()
    {
        var model = MavoSDK.Model;
        model.UserId = "u-42";
        model.BLevel = 7;
        model.BPlay = 9;
        model.IsNoAds = true;
        Assert.Equal("{\"uid\":\"u-42\",\"b_level\":7,\"b_play\":9,\"no_ads\":true}", PlayerPrefs.GetString(MavoSDKModel.kSaveKey));

        MavoSDKModel.ResetForEngineStart();
        // Set again after the reset, so the reload runs on the test's clock whatever the reset did
        // to the delegate.
        MavoSDKModel.Now = () => mNow;
        var reloaded = MavoSDK.Model;
        Assert.NotSame(model, reloaded);
        Assert.Equal(("u-42", 7, 9, true), (reloaded.UserId, reloaded.BLevel, reloaded.BPlay, reloaded.IsNoAds));
    }

    [Fact]
    public void BLevelNeverGoesDown()
    {
        MavoSDK.BLevel = 5;
        MavoSDK.BLevel = 3;
        Assert.Equal(5, MavoSDK.BLevel);
        Assert.Contains(LogLines, l => l.Contains("[SDK] :: Set b_level [3] should not be less than original value [5]", StringComparison.Ordinal));
        Assert.Contains("\"b_level\":5", PlayerPrefs.GetString(MavoSDKModel.kSaveKey), StringComparison.Ordinal);

        MavoSDK.BLevel = 5;
        MavoSDK.BLevel = 6;
        Assert.Equal(6, MavoSDK.BLevel);
    }

    [Fact]
    public void TheStoreIsFlushedAtMostEveryThreeSecondsUnlessForced()
    {
        var model = MavoSDK.Model;
        model.BPlay = 1;
        Assert.Equal(1, mFlushes);
        mNow = mNow.AddSeconds(1);
        model.BPlay = 2;
        // One second after the first flush the new value is in PlayerPrefs, but the flush is held
        // back.
        Assert.Equal(1, mFlushes);
        Assert.Contains("\"b_play\":2", PlayerPrefs.GetString(MavoSDKModel.kSaveKey), StringComparison.Ordinal);

        model.Save(true);
        Assert.Equal(2, mFlushes);
        // Now exactly three seconds after the forced flush, which is enough for the next change to
        // flush again.
        mNow = mNow.AddSeconds(3);
        model.BPlay = 3;
        Assert.Equal(3, mFlushes);
    }

    [Theory]
    [InlineData("not json", true)]
    [InlineData("{\"uid\":5}", true)]
    [InlineData("", false)]
    [InlineData("{\"uid\":\"x\",\"extra\":[1]}", false)]
    public void AStoredTextThatCannotBeReadGivesAFreshModel(string stored, bool logsError)
    {
        PlayerPrefs.SetString(MavoSDKModel.kSaveKey, stored);
        var model = MavoSDK.Model;
        Assert.Equal(stored.Contains("\"x\"", StringComparison.Ordinal) ? "x" : "", model.UserId);
        Assert.Equal((0, 0, false), (model.BLevel, model.BPlay, model.IsNoAds));
        Assert.Equal(logsError, LogLines.Any(l => l.Contains("model could not be read", StringComparison.Ordinal)));
        // Reading leaves the stored text as it was, even when a fresh model had to be used.
        Assert.Equal(stored, PlayerPrefs.GetString(MavoSDKModel.kSaveKey));
    }
}
