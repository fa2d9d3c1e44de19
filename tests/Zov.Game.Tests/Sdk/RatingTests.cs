/*
 * Drives the rating dialog through its star rows, checks when the game offers it unasked, and
 * tests the helpers around it: build info, mail links, store reviews and web pages. The dialog
 * tests boot the game, put recorders into the static opener and review hooks, tap stars, and then
 * read the view's state, its note and what was recorded. Some state changes need stepped time, so
 * tests advance the host before they assert. The prompt is tested twice: after a boot without the
 * remote flag, and after one that finds the flag in a values file written beforehand. The support
 * tests use only the lighter SDK fixture.
 */
using Mavo;
using Mavo.UI;
using Zov.Engine;
using Zov.Game.Tests.Director;
using Zov.Game.Core;
using Zov.Game.Sdk;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Sdk;

public class RatingDialogTests : DirectorTest
{
    /// <summary>
    /// Addresses handed to the system opener, in order. An empty list is the proof that a tap
    /// neither opened a page nor started a mail.
    /// </summary>
    private readonly List<string> mOpened = new();

    public RatingDialogTests()
    {
        BootAndSettle();
        // Constructor bodies run base first, so this recorder replaces any opener set by a base
        // class. It returns true, which tells the caller that the address was opened.
        MavoWebview.SystemOpener = url => { mOpened.Add(url); return true; };
    }

    /// <summary>
    /// Two frames are stepped before the view is returned, so a test taps a dialog that has already
    /// run. A handler receives the star count and the message; with none, the tests watch for the
    /// mail link instead. The parent is UI group 5, which exists only after the boot.
    /// </summary>
    private UIRatingView Open(Func<int, string, bool>? handler = null, string email = "help@example.com")
    {
        var controller = new MavoRatingController();
        var view = controller.ShowWithData(UiManager.Instance!.GetUiGroupTransform(5), handler, true, email, "User Rating Report", "")!;
        Host.Step(2);
        return view;
    }

    /// <summary>
    /// Calls the button's listeners directly, without a pointer event. Single throws when no star,
    /// or more than one, carries the id, so a wrong number fails here and not in a later assertion.
    /// </summary>
    private static void Tap(UIRatingStars row, int star) => row.Stars.Single(s => s.Id == star)._btnTrigger!.onClick.Invoke();

    [Fact]
    public void FiveStarsLeadToTheThanksPageAndTheStoreReview()
    {
        int reviews = 0;
        // Counts the review and reports success at once, so no store is needed.
        MavoRating.ReviewFlow = done => { reviews++; done(true, null); };
        // The packaged services document names only a placeholder: a real store page once it is read.
        RunUntilReal(() => MavoSDK.MavoSettings!.AndroidStoreUrl.Length > 0, 10);
        // Must come after the wait: an address set earlier would be replaced when the packaged
        // document is read.
        MavoSDK.MavoSettings!.AndroidStoreUrl = "https://store.example.com/zov";
        var view = Open();
        Assert.Equal("https://store.example.com/zov", MavoSDK.StoreUrl);
        Assert.Equal(UIRatingView.RATING_STATE_ENTER, view.State);
        Tap(view.uiStars1!, 5);
        // Five stars on the first row do not act at once. The state is still ENTER right after the
        // tap and is THANKS once 0.6 seconds have been stepped, whereas a low rating switches
        // pages immediately.
        Assert.Equal(UIRatingView.RATING_STATE_ENTER, view.State);
        Host.StepSeconds(0.6f);
        Assert.Equal(UIRatingView.RATING_STATE_THANKS, view.State);
        Assert.Equal(1, reviews);
        Assert.False(view.txtThanksNote!.gameObject.activeSelf);
        Assert.Empty(mOpened);
    }

    // The packaged addresses are placeholders: nothing is opened or mailed, and the thanks page says why.
    [Fact]
    public void PlaceholderAddressesOpenNothingAndTheDialogSaysSo()
    {
        RunUntilReal(() => MavoSDK.MavoSettings!.AndroidStoreUrl.Length > 0, 10);
        Assert.Equal("https://example.invalid/store/android", MavoSDK.MavoSettings!.AndroidStoreUrl);
        // The raw setting keeps the placeholder, while the StoreUrl property turns it into an
        // empty text. The support address behaves the same way.
        Assert.Equal("", MavoSDK.StoreUrl);
        Assert.Equal("", MavoSDK.SupportEmail);
        int reviews = 0;
        MavoRating.ReviewFlow = done => { reviews++; done(true, null); };
        var view = Open(email: MavoSDKManager.RatingFeedbackEmail);
        Tap(view.uiStars1!, 5);
        Host.StepSeconds(0.6f);
        Assert.Equal(UIRatingView.RATING_STATE_THANKS, view.State);
        // Without a usable store page the review flow is not even started, yet the dialog still
        // reaches its thanks page.
        Assert.Equal(0, reviews);
        Assert.True(view.txtThanksNote!.gameObject.activeSelf);
        Assert.Equal(i18N._("The store page is not set up in this version."), view.txtThanksNote.text);

        // The low-star path has its own note: the address is on the invalid domain, so submitting
        // opens no mail and the text names the mail, not the store.
        var low = Open(email: "support@example.invalid");
        Tap(low.uiStars1!, 2);
        low.inputMsg!.text = "hello";
        low.btnSubmit!.onClick.Invoke();
        Assert.Equal(i18N._("Feedback mail is not set up in this version."), low.txtThanksNote!.text);
        Assert.Empty(mOpened);
    }

    /// <summary>
    /// Only the last label of the host decides, whatever its case and even with a trailing dot:
    /// "shop.INVALID." is not configured, but "invalid.example.com" is. Mail addresses are judged
    /// by the part after the @, and an empty text counts as not configured.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("https://example.invalid/store/android", false)]
    [InlineData("support@example.invalid", false)]
    [InlineData("https://shop.INVALID./x", false)]
    [InlineData("https://play.example.com/store/apps/details?id=zov", true)]
    [InlineData("help@zov.example.com", true)]
    [InlineData("https://invalid.example.com/", true)]
    public void AnAddressOnTheInvalidDomainIsNotConfigured(string address, bool configured) =>
        Assert.Equal(configured, MavoSettings.IsConfigured(address));

    [Fact]
    public void LowStarsAskForFeedbackAndAMailGoesOutWithTheMessage()
    {
        var view = Open();
        Tap(view.uiStars1!, 2);
        Assert.Equal(UIRatingView.RATING_STATE_FEEDBACK, view.State);
        // The second row takes over the two stars tapped on the first, so the player can still
        // correct them on the feedback page.
        Assert.Equal(2, view.uiStars2!.Value);
        Assert.Equal(UIRatingView.FeedbackTitle(2, false), view.txtLowstarTitle!.text);
        Assert.EndsWith(UIRatingView.EMOJI_CRY, view.txtLowstarTitle.text, StringComparison.Ordinal);
        // Keeps the check above honest: if the constant held the laughing face, EndsWith would
        // still pass.
        Assert.NotEqual("😆", UIRatingView.EMOJI_CRY);
        // The ampersand matters: left unescaped it would end the body parameter of the link. Here
        // it has to arrive as %26 and each space as %20.
        view.inputMsg!.text = "too hard & slow";
        view.btnSubmit!.onClick.Invoke();

        Assert.Equal(UIRatingView.RATING_STATE_THANKS, view.State);
        var link = Assert.Single(mOpened);
        Assert.StartsWith("mailto:help@example.com?subject=User%20Rating%20Report&body=too%20hard%20%26%20slow", link, StringComparison.Ordinal);
        // The dialog adds details of its own to the body, among them "Stars: 2", which reads
        // Stars%3A%202 once escaped.
        Assert.Contains("Stars%3A%202", link, StringComparison.Ordinal);
        Assert.False(view.txtThanksNote!.gameObject.activeSelf);
        // What the player typed is private, so neither the message nor the body of the link may
        // appear in the log.
        Assert.DoesNotContain(Logs, l => l.Message.Contains("too hard", StringComparison.Ordinal) || l.Message.Contains("body=", StringComparison.Ordinal));

        view.btnOk!.onClick.Invoke();
        // The dialog is given half a second of stepped time to close before the view must be gone.
        Host.StepSeconds(0.5f);
        Assert.False(view.IsAlive());
    }

    [Fact]
    public void ASubmitWithoutAMailSaysItWasNotSent()
    {
        var view = Open();
        Tap(view.uiStars1!, 4);
        Assert.Equal(UIRatingView.FeedbackTitle(4, false), view.txtLowstarTitle!.text);
        // Nothing was typed, so no mail is opened although the address is usable. The thanks page
        // still appears, with its note visible to say so.
        view.btnSubmit!.onClick.Invoke();
        Assert.Equal(UIRatingView.RATING_STATE_THANKS, view.State);
        Assert.True(view.txtThanksNote!.gameObject.activeSelf);
        Assert.Empty(mOpened);
    }

    [Fact]
    public void FiveStarsOnTheFeedbackRowEndWithoutAMail()
    {
        var calls = new List<(int, string)>();
        var view = Open((s, m) => { calls.Add((s, m)); return true; });
        Tap(view.uiStars1!, 3);
        Tap(view.uiStars2!, 5);
        Assert.Equal(UIRatingView.RATING_STATE_THANKS, view.State);
        // The handler is called once, with the final five stars and an empty message; the three
        // stars tapped first are not reported. Unlike five stars on the first row, this reaches
        // the thanks page without any stepped time.
        Assert.Equal([(5, "")], calls);
    }

    [Fact]
    public void RightToLeftPutsTheFaceFirstAndUsesTheRichInput()
    {
        // The hook is static and would outlast this test, so the finally block puts it back even
        // when an assertion throws.
        MavoRatingController.IsRightToLeft = () => true;
        try
        {
            var view = Open();
            // The two inputs exclude each other: right-to-left text uses tmpInput, and inputMsg is
            // switched off.
            Assert.False(view.inputMsg!.gameObject.activeSelf);
            Assert.True(view.tmpInput!.gameObject.activeSelf);
            Tap(view.uiStars1!, 1);
            Assert.StartsWith(UIRatingView.EMOJI_CRY + " ", view.txtLowstarTitle!.text, StringComparison.Ordinal);
        }
        finally
        {
            MavoRatingController.IsRightToLeft = () => false;
        }
    }

    [Fact]
    public void TheAutomaticPromptNeedsTheRemoteFlagAndFiveLevelStarts()
    {
        var storage = GameStorage.Instance!;
        // Five starts would be enough if the flag were on; here the flag is missing, so neither
        // the mark nor a dialog may appear.
        storage.playLevelTime.Value = 5;
        MessageManager.Instance!.Dispatch(MessageConstant.kBackToMain);
        Assert.False(storage.isShowRating.Value);
        Assert.Null(EngineObject.FindObjectOfType<UIRatingView>());
        // With false the call obeys the conditions and reports that nothing was shown. With true
        // it shows the dialog regardless of them.
        Assert.False(MavoSDKManager.Instance!.ShowRatingPanel(false));
        Assert.True(MavoSDKManager.Instance!.ShowRatingPanel(true));
        Assert.NotNull(EngineObject.FindObjectOfType<UIRatingView>());
    }

    [Fact]
    public void NoRootShowsNothing()
    {
        // A missing parent gives null and a log line instead of an exception, so callers must
        // expect null.
        Assert.Null(new MavoRatingController().ShowWithData(null, null, true, "a@b.c", "t", ""));
        Assert.Contains(Logs, l => l.Message.Contains("UI Root is null, please find a canvas as root", StringComparison.Ordinal));
    }
}

public class RatingPromptOnTests : DirectorTest
{
    public RatingPromptOnTests()
    {
        Directory.CreateDirectory(DataFolder);
        // The file has to be in place before the boot, which is when the client first looks for
        // its values. The folder is created first because WriteAllText does not create one.
        File.WriteAllText(Path.Combine(DataFolder, LocalRemoteConfigClient.kFileName),
            "{\"cooking_conf\":{\"enable\":true,\"customer_freq\":1,\"enable_rating\":true}}");
        BootAndSettle();
        // The fetched configuration arrives some time after the boot; a test that began earlier
        // would still see the flag off.
        RunUntilReal(() => MavoSDKManager.Instance!.CookingRemoteConf.enable_rating);
    }

    [Fact]
    public void WithTheFlagOnThePromptShowsOnceAfterFiveStarts()
    {
        var storage = GameStorage.Instance!;
        // Four starts are one short of the limit and five reach it, so the same message gives no
        // dialog first and one dialog afterwards.
        storage.playLevelTime.Value = 4;
        MessageManager.Instance!.Dispatch(MessageConstant.kBackToMain);
        Assert.Null(EngineObject.FindObjectOfType<UIRatingView>());
        storage.playLevelTime.Value = 5;
        MessageManager.Instance!.Dispatch(MessageConstant.kBackToMain);
        Assert.True(storage.isShowRating.Value);
        Assert.Single(EngineObject.FindObjectsOfType<UIRatingView>());
        // The limit is still met, but isShowRating is now set and holds back a second dialog.
        MessageManager.Instance!.Dispatch(MessageConstant.kBackToMain);
        Assert.Single(EngineObject.FindObjectsOfType<UIRatingView>());
        Relaunch();
        BootAndSettle();
        // The mark must survive a restart, or the player would be asked again in the next run.
        Assert.True(GameStorage.Instance!.isShowRating.Value);
    }
}

public class SupportTests : SdkTest
{
    /// <summary>
    /// Outer white space is trimmed and the text is split at the dash: "  2.0.1-7\n" gives version
    /// 2.0.1 and code 7. Without a dash the code becomes "unknown", which also shows in the joined
    /// form.
    /// </summary>
    [Theory]
    [InlineData("1.2.3-45", "1.2.3", "45", "1.2.3-45")]
    [InlineData("1.2.3", "1.2.3", "unknown", "1.2.3-unknown")]
    [InlineData("  2.0.1-7\n", "2.0.1", "7", "2.0.1-7")]
    public void BuildInfoGivesVersionAndCode(string text, string version, string code, string full)
    {
        var info = MavoAppVersion.Parse(text);
        Assert.Equal((version, code, full), (info.version, info.code, info.ToString()));
    }

    [Fact]
    public void ThePackagedBuildInfoIsRead() => Assert.Equal("1.0.0-1", MavoSDK.AppVersionString);

    [Fact]
    public void TheMailLinkEscapesSubjectAndBody()
    {
        var link = MavoRating.MailLink("help@example.com", "a b", "x+y\nz");
        // A plus sign must become %2B, since some mail programs read a bare one as a space; the
        // line feed becomes %0A.
        Assert.Equal("mailto:help@example.com?subject=a%20b&body=x%2By%0Az", link);
        // An empty subject is replaced by a default one.
        Assert.Contains("?subject=Some%20suggestions%20for%20improving%20", MavoRating.MailLink("h@e.x", "", "b"), StringComparison.Ordinal);
        // An address with a space and a query part of its own is refused, because it could add
        // fields to the link.
        Assert.False(MavoRating.SetEmailFeedback("bad address?cc=x", "s", "b"));
    }

    [Fact]
    public void ASecondReviewWhileOneRunsIsIgnored()
    {
        var pending = new List<Action<bool, string?>>();
        // Storing the callback without calling it keeps the first review running, so the second
        // request is dropped. Calling it, even with a failure, ends that review and lets the third
        // request start.
        MavoRating.ReviewFlow = pending.Add;
        MavoSDK.ShowRating();
        MavoSDK.ShowRating();
        Assert.Single(pending);
        pending[0](false, "no store");
        MavoSDK.ShowRating();
        Assert.Equal(2, pending.Count);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("", false)]
    public void OnlyHttpsPagesOpen(string url, bool opens)
    {
        var opened = new List<string>();
        MavoWebview.SystemOpener = u => { opened.Add(u); return true; };
        Assert.Equal(opens, MavoSDK.OpenURL(url));
        // The opener must run exactly once for an accepted address and not at all for a refused
        // one, so the return value and the effect agree.
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Fact]
    public void EmptyPrivacyAndTermsAddressesOpenNothing()
    {
        // Replaces the packaged settings with a record that has no page addresses. Both calls must
        // then log the reason and return without opening anything.
        MavoSettings.SetInstance(new MavoSettings());
        MavoSDK.OpenPrivacyPage();
        MavoSDK.OpenTermsPage();
        Assert.Empty(MavoWebview.Opened);
        Assert.Contains(LogLines, l => l.Contains("PrivacyUrl is null", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Contains("TermsUrl is null", StringComparison.Ordinal));
    }
}
