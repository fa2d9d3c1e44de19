using System.Globalization;
using Zov.Engine;
using Zov.Engine.Storage;

namespace Zov.StoreCrashChild;

/// <summary>
/// Writes and saves the store in a loop until it is killed. Every save N sets "gen" to N and
/// rewrites all the other keys from N, so a reader can tell whether a file holds one whole save.
/// Prints "saved N" after each finished save.
/// With "--signal DIRECTORY VALUE" it runs engine frames instead, sets "signal_value" without saving,
/// prints "ready" and waits for a quit signal. With "--hold DIRECTORY VALUE" it takes the data
/// folder's lock as the game does, saves "hold_value", prints "held" and keeps both until its input closes.
/// </summary>
public static class Program
{
    public const int KeyCount = 200;
    public const int ListSpan = 37;

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--signal")
            return RunUntilSignal(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        if (args.Length == 3 && args[0] == "--hold")
            return Hold(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Zov.StoreCrashChild DIRECTORY");
            return 2;
        }
        using var store = KeyValueStore.Open(args[0], report: Console.Error.WriteLine);
        if (!store.IsPersistent)
            return 3;
        int gen = store.GetInt("gen", 0);
        Console.Out.WriteLine("opened " + gen.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (true)
        {
            gen++;
            Write(store, gen);
            if (!store.Save())
                return 4;
            Console.Out.WriteLine("saved " + gen.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    static int Hold(string directory, int value)
    {
        if (DataFolderLock.TryAcquire(directory, out var folderLock, out string? problem) != DataFolderLock.Outcome.Held)
        {
            Console.Error.WriteLine("lock not taken: " + problem);
            return 6;
        }
        using (folderLock)
        using (var store = KeyValueStore.Open(directory, report: Console.Error.WriteLine))
        {
            store.SetInt("hold_value", value);
            if (!store.Save())
                return 4;
            Console.Out.WriteLine("held");
            Console.Out.Flush();
            Console.In.ReadToEnd();
        }
        return 0;
    }

    /// <summary>Runs frames the way the window host does until a quit signal ends the run.</summary>
    static int RunUntilSignal(string directory, int value)
    {
        using var signals = QuitSignals.Register();
        EngineLoop.Initialize(new EngineOptions { PersistentDataPath = directory });
        PlayerPrefs.SetInt("signal_value", value);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!Application.isQuitRequested)
        {
            if (DateTime.UtcNow > deadline)
                return 5;
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(5);
        }
        EngineLoop.Shutdown();
        Console.Out.WriteLine("quit on " + signals.Received);
        return 0;
    }

    /// <summary>The state of save <paramref name="gen"/>.</summary>
    public static void Write(KeyValueStore store, int gen)
    {
        store.SetInt("gen", gen);
        for (int j = 0; j < KeyCount; j++)
        {
            store.SetInt("int_" + j, gen * 3 + j);
            store.SetFloat("float_" + j, gen + j * 0.25f);
            store.SetString("text_" + j, "v" + gen.ToString(CultureInfo.InvariantCulture) + "_" + j);
        }
        // A list whose length changes every save: elements past the count are deleted.
        int count = gen % ListSpan;
        store.SetInt("list_count", count);
        for (int j = 0; j < ListSpan; j++)
        {
            if (j < count)
                store.SetInt("list_" + j, gen);
            else
                store.DeleteKey("list_" + j);
        }
    }
}
