namespace Zov.Engine.Tests.Storage;

/// <summary>Where the store's child-process harness and the dotnet host are.</summary>
static class ChildProcess
{
    public static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Zov.StoreCrashChild.dll");

    public static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
