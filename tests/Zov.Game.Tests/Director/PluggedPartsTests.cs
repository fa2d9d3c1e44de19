/*
 * Checks what the game does with and without the parts registered from outside it: the service
 * layer behind the ads and the developer console. One test rebuilds the host with the service
 * layer left out, and the others use the host and families that the base class sets up.
 */
using Mavo;
using Zov.App;
using Zov.Engine;
using Zov.Game.DevTools;
using Zov.Game.Sdk;

namespace Zov.Game.Tests.Director;

/// <summary>The service layer and the developer tools are plugged into the game from above.</summary>
public class PluggedPartsTests : DirectorTest
{
    [Fact]
    public void WithoutTheServiceLayerTheGameStartsAndShowsNoAd()
    {
        // The base class's host is replaced, because the service layer has to be absent before the
        // engine starts. The start-up steps are then repeated by hand, with every family but the
        // SDK's.
        Host.Dispose();
        ServiceLayer.Install(null);
        Host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            PersistentDataPath = DataFolder,
            TemporaryCachePath = Path.Combine(DataFolder, "cache"),
            LogSink = (t, m, _) => { lock (Logs) { Logs.Add((t, m)); } },
        });
        GameDirector.EngineStartInitialize();
        foreach (var family in StartUpList.Families.Where(f => f is not SdkFamily))
            family.Register();
        RegisterLevelStandIn();
        BootAndSettle();
        Assert.True(Director.IsWarmedUp);
        Assert.False(MavoSDKManager.Available);
        Assert.False(Director.ShowAd(3, "WheelPanel", _ => { }, false));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ThePluggedServiceLayerStartsWithTheGame()
    {
        BootAndSettle();
        Assert.True(MavoSDKManager.Instance!.IsInitialized);
        Assert.True(MavoSDK.IsInitialSuccess);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDeveloperToolsRegisterTheConsoleOnlyInADeveloperRun(bool developerRun)
    {
        // Both switches are static, so they are set back in the finally block to keep a developer
        // run from leaking into other tests.
        bool debugLog = Zov.Game.Core.ZovLog.EnableDebugLog;
        DeveloperRun.Enabled = developerRun;
        try
        {
            new DevToolsFamily().Register();
            Assert.Equal(developerRun, Resources.HasTemplate(ConsoleUtility.ConsoleUtility.kPrefabName));
            Assert.Equal(developerRun, SceneManager.IsRegistered(Vask.DevToolsDemoScene.kSceneName));
        }
        finally
        {
            DeveloperRun.Enabled = false;
            Zov.Game.Core.ZovLog.EnableDebugLog = debugLog;
        }
    }
}
