namespace Zov.Game;

/// <summary>
/// What the game needs of the publisher's service layer. The layer lives in a project above the
/// game; its family plugs it in at start-up with <see cref="ServiceLayer.Install"/>.
/// </summary>
public interface IServiceLayer
{
    /// <summary>Puts the services' state back as a fresh launch has it (the engine's start hook).</summary>
    void ResetForEngineStart();

    /// <summary>Starts the services at the end of start-up.</summary>
    void Start();

    /// <summary>The customer arrival factor for the level about to start.</summary>
    float LevelCustomerFreq();

    /// <summary>True when an ad can be shown now.</summary>
    bool IsAdReady();

    /// <summary>Lets the services go when the application quits.</summary>
    void Release();
}

/// <summary>The service layer the game runs with; without one plugged in, no services and no ads.</summary>
public static class ServiceLayer
{
    public static IServiceLayer Current { get; private set; } = new None();

    /// <summary>Plugs a service layer in; null takes it out again.</summary>
    public static void Install(IServiceLayer? layer) => Current = layer ?? new None();

    private sealed class None : IServiceLayer
    {
        public void ResetForEngineStart() { }
        public void Start() { }
        public float LevelCustomerFreq() => 1f;
        public bool IsAdReady() => false;
        public void Release() { }
    }
}
