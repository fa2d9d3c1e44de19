/*
 * Damages the analytics file or the token key file on disk, then uses AnalyticsSink or
 * TokenProtector as a fresh run would and checks what is left in the data folder. For the key,
 * ResetForEngineStart plays the start of a new run: it comes after the damage so that the bad file
 * is read, and again before Unprotect so that the replacement key is read back from disk.
 */
using System.Text;
using Mavo;

namespace Zov.Game.Tests.Sdk;

/// <summary>The layer's own files after a kill or damage: the analytics file goes on line by line, a bad token key is replaced.</summary>
public class DamagedFilesTests : SdkTest
{
    /// <summary>
    /// The number is the line count after the first new event. A cut line and a finished line both
    /// give 2, because the cut one is closed with a line break first; an empty file gives 1.
    /// </summary>
    [Theory]
    [InlineData("{\"time\":\"2026-12-28T01:02:03.000Z\",\"backend\":\"mavo\",\"kind\":\"ev", 2)]
    [InlineData("{\"time\":\"2026-12-28T01:02:03.000Z\",\"backend\":\"mavo\",\"kind\":\"event\",\"name\":\"before\"}\n", 2)]
    [InlineData("", 1)]
    public void A_new_event_starts_a_line_of_its_own(string existing, int lines)
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(AnalyticsSink.FilePath!, existing);
        AnalyticsSink.WriteEvent("mavo", "after_cut", null, 10);
        AnalyticsSink.WriteEvent("mavo", "next", null, 10);

        var text = File.ReadAllText(AnalyticsSink.FilePath!);
        Assert.StartsWith(existing, text, StringComparison.Ordinal);
        var all = text.Split('\n');
        Assert.Equal("", all[^1]);
        // The second event adds one more line, and the empty piece after the last line break is
        // not counted.
        Assert.Equal(lines + 1, all.Length - 1);
        Assert.DoesNotContain("", all[..^1]);
        // The lines written now are whole JSON objects.
        Assert.Equal(["after_cut", "next"], all[^3..^1].Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Theory]
    [InlineData("not a key at all!")]
    [InlineData("AAECAwQFBgcICQoLDA0ODw==")] // 16 bytes
    [InlineData(null)] // far larger than a key
    public void A_damaged_token_key_is_kept_aside_and_a_new_key_keeps_tokens_across_runs(string? damaged)
    {
        // The test needs the key file to be in use, so no key may be set through the environment.
        Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TokenProtector.kKeyEnvironmentVariable)));
        // An attribute takes constants, so null stands for this long text. It is valid Base64 for
        // 6000 bytes, which leaves its size as the fault.
        damaged ??= new string('A', 8000);
        Directory.CreateDirectory(DataFolder);
        var keyPath = Path.Combine(DataFolder, TokenProtector.kKeyFileName);
        File.WriteAllText(keyPath, damaged, Encoding.ASCII);
        TokenProtector.ResetForEngineStart();

        var stored = TokenProtector.Protect("token-value");

        var aside = Directory.GetFiles(DataFolder, TokenProtector.kKeyFileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(keyPath)).Length);
        // The next run reads the new key and opens what this one stored.
        TokenProtector.ResetForEngineStart();
        Assert.Equal("token-value", TokenProtector.Unprotect(stored));
        // Still one file set aside: the second run accepted the new key.
        Assert.Single(Directory.GetFiles(DataFolder, TokenProtector.kKeyFileName + ".damaged-*"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("endless")]
    public async Task A_token_key_file_that_never_ends_is_kept_aside_without_waiting_on_it(string damage)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(DataFolder);
        var keyPath = Path.Combine(DataFolder, TokenProtector.kKeyFileName);
        ContentCheckTests.Damage(keyPath, damage, TokenProtector.kKeyFileMaxBytes);
        TokenProtector.ResetForEngineStart();

        // Protect runs on another thread with a limit of 20 seconds, so a read that blocks fails
        // the test instead of hanging the whole run.
        var stored = await Task.Run(() => TokenProtector.Protect("token-value")).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Single(Directory.GetFiles(DataFolder, TokenProtector.kKeyFileName + ".damaged-*"));
        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(keyPath)).Length);
        TokenProtector.ResetForEngineStart();
        Assert.Equal("token-value", TokenProtector.Unprotect(stored));
    }
}
