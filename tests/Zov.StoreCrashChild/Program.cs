using System.Globalization;
using Zov.Engine.Storage;

namespace Zov.StoreCrashChild;

/// <summary>
/// Writes and saves the store in a loop until it is killed. Every save N sets "gen" to N and
/// rewrites all the other keys from N, so a reader can tell whether a file holds one whole save.
/// Prints "saved N" after each finished save.
/// </summary>
public static class Program
{
    public const int KeyCount = 200;
    public const int ListSpan = 37;

    public static int Main(string[] args)
    {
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
