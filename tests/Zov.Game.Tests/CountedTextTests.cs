/*
 * Checks texts that contain a count: which plural category a number falls into, how a form key
 * leads back to its base key, and how the finished sentences read in each language. The first
 * class calls CountedText directly with plain values. The second loads a language file, asks for
 * task and reward texts, and reloads en_US in a finally block, because the loaded language is
 * shared state that later tests would inherit.
 */
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Core;

namespace Zov.Game.Tests;

public sealed class CountedTextTests : GameTest
{
    /// <summary>
    /// English ignores the sign, so -1 is "one". Russian goes by the last digits: 1 gives "one" and
    /// 2 to 4 give "few", except that 11 to 14 give "many"; so 21 is "one", 34 is "few" and 112 is
    /// "many". Chinese has a single form.
    /// </summary>
    [Theory]
    [InlineData("en_US", "one", new long[] { 1, -1 })]
    [InlineData("en_US", "other", new long[] { 0, 2, 11, 21 })]
    [InlineData("ru", "one", new long[] { 1, 21, 101, 1001 })]
    [InlineData("ru", "few", new long[] { 2, 3, 4, 22, 34, 102 })]
    [InlineData("ru", "many", new long[] { 0, 5, 10, 11, 12, 14, 19, 20, 25, 111, 112 })]
    [InlineData("zh_CN", "other", new long[] { 0, 1, 2, 5 })]
    public void PluralCategories(string language, string category, long[] counts)
    {
        foreach (var n in counts)
            Assert.True(category == CountedText.Category(language, n), $"{language} {n}: {CountedText.Category(language, n)}");
    }

    /// <summary>
    /// The part before # is returned only for a counted key: Tips#other has a known suffix but no
    /// {0}, so it gives null, as does a suffix with nothing before it.
    /// </summary>
    [Theory]
    [InlineData("Spin the lucky wheel {0} times#one", "Spin the lucky wheel {0} times")]
    [InlineData("Spin the lucky wheel {0} times#many", "Spin the lucky wheel {0} times")]
    [InlineData("Spin the lucky wheel {0} times", null)]
    [InlineData("#one", null)]
    [InlineData("Tips#other", null)]
    public void FormKeysNameTheirKey(string key, string? baseKey) => Assert.Equal(baseKey, CountedText.BaseOf(key));
}

/// <summary>The counted texts in the three shipped language files.</summary>
public sealed class CountedTextLanguageTests : LevelRoadTest
{
    /// <summary>
    /// A null expectation skips that text for the row. The lookup keys are English sentences, yet
    /// the English result may differ from its key: "Play {0} more times to receive rewards" reads
    /// "Win 1 more level to receive the reward".
    /// </summary>
    [Theory]
    [InlineData("en_US", 1, "Spin the lucky wheel 1 time", "Win the Big Reward guaranteed on the next draw", "Win 1 more level to receive the reward")]
    [InlineData("en_US", 4, "Spin the lucky wheel 4 times", "Win the Big Reward guaranteed in the next 4 draws", "Win 4 more levels to receive the reward")]
    [InlineData("ru", 1, "Крутите колесо удачи 1 раз", "Главный приз гарантирован при следующем вращении", "Выиграйте ещё 1 уровень, чтобы получить награду")]
    [InlineData("ru", 3, "Крутите колесо удачи 3 раза", "Главный приз гарантирован в ближайшие 3 вращения", "Выиграйте ещё 3 уровня, чтобы получить награду")]
    [InlineData("ru", 20, "Крутите колесо удачи 20 раз", "Главный приз гарантирован в ближайшие 20 вращений", "Выиграйте ещё 20 уровней, чтобы получить награду")]
    [InlineData("ru", 21, "Крутите колесо удачи 21 раз", null, "Выиграйте ещё 21 уровень, чтобы получить награду")]
    [InlineData("zh_CN", 1, "转动幸运转盘1次", null, "再赢1关即可领取奖励")]
    public void CountsReadRightInEachLanguage(string language, int n, string wheelTask, string? bigReward, string? playMore)
    {
        i18N.LoadLanguage(language);
        try
        {
            Assert.Equal(wheelTask, ExcelAchievement.DescOf(10, n));
            if (bigReward != null)
                Assert.Equal(bigReward, CountedText.Format("Win the Big Reward guaranteed in the next {0} draws", n));
            if (playMore != null)
                Assert.Equal(playMore, CountedText.Format("Play {0} more times to receive rewards", n));
        }
        finally
        {
            // Runs even when an assertion fails, so one bad text does not turn later tests red.
            i18N.LoadLanguage("en_US");
        }
    }

    [Theory]
    [InlineData("en_US")]
    [InlineData("zh_CN")]
    [InlineData("ru")]
    public void EveryTaskTextTakesItsCountInEveryForm(string language)
    {
        i18N.LoadLanguage(language);
        try
        {
            // The four counts reach each Russian form: 1 and 21 take "one", 2 takes "few" and 5
            // takes "many".
            foreach (var row in TaskTypeTable.Source.Values)
                foreach (var n in new[] { 1, 2, 5, 21 })
                {
                    var text = ExcelAchievement.DescOf(row.ID, n);
                    // The digits themselves must appear, so a form that spells the count out, such
                    // as "once", would fail.
                    Assert.Contains(n.ToString(System.Globalization.CultureInfo.InvariantCulture), text, StringComparison.Ordinal);
                    Assert.DoesNotContain("ERROR", text, StringComparison.Ordinal);
                    // A bracketed optional ending, as in раз(а), would mean the text dodges the
                    // plural forms instead of using them.
                    Assert.DoesNotContain("(а)", text, StringComparison.Ordinal);
                }
        }
        finally
        {
            i18N.LoadLanguage("en_US");
        }
    }
}
