using Mavo;

namespace Zov.Game.Sdk;

/// <summary>The publisher's services behind the game's <see cref="IServiceLayer"/>.</summary>
public sealed class MavoServiceLayer : IServiceLayer
{
    /// <summary>Plugs the services into the game.</summary>
    public static void Install() => ServiceLayer.Install(new MavoServiceLayer());

    public void ResetForEngineStart() => MavoSDK.ResetForEngineStart();

    public void Start() => MavoSDKManager.Instance!.Initialize();

    public float LevelCustomerFreq() => MavoSDKManager.Instance!.LevelCustomerFreq();

    public bool IsAdReady() => MavoSDKManager.Instance is { } sdk && sdk.IsAdReady();

    public void Release() => MavoSDKManager.Release();
}
