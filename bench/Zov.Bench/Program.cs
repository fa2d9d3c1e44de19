using BenchmarkDotNet.Running;

namespace Zov.Bench;

public static class Program
{
    const string Usage = "usage: Zov.Bench kitchen-quick | language-quick [FOLDER] | language-cold old|game | tables-quick FOLDER"
        + " | BenchmarkDotNet's options (for example --filter '*')";

    public static int Main(string[] args)
    {
        // Without arguments BenchmarkDotNet would ask on the terminal which benchmark to run.
        if (args.Length == 0 || args is ["--help" or "-h"])
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 64 : 0;
        }
        if (BadArgument(args) is { } problem)
        {
            Console.Error.WriteLine(problem + "; " + Usage);
            return 64;
        }
        Run(args);
        return 0;
    }

    /// <summary>What is wrong with the quick commands' arguments, in one line; null when nothing is.</summary>
    static string? BadArgument(string[] args) => args switch
    {
        ["tables-quick"] => "tables-quick needs another build's output FOLDER",
        ["language-cold"] => "language-cold needs the reader: old or game",
        ["language-cold", var r, ..] when r is not ("old" or "game") => $"language-cold: no reader \"{r}\" (old or game)",
        ["tables-quick" or "language-quick", var folder, ..] when !Directory.Exists(folder) => $"{args[0]}: no folder {folder}",
        _ => null,
    };

    static void Run(string[] args)
    {
        // "kitchen-quick": one timed play of a kitchen level, without BenchmarkDotNet's jobs.
        if (args.Length > 0 && args[0] == "kitchen-quick")
        {
            KitchenBench.Quick();
            return;
        }
        // "language-quick [FOLDER]": the language readers alternated in one process, with the game
        // reader of another build's output folder when one is given.
        if (args.Length > 0 && args[0] == "language-quick")
        {
            Language.LanguageLoadBench.Quick(args.Length > 1 ? args[1] : null);
            return;
        }
        // "tables-quick FOLDER": the table load alternated with another build's.
        if (args.Length > 1 && args[0] == "tables-quick")
        {
            TableLoadBench.Quick(args[1]);
            return;
        }
        // "language-cold old|game": one reader's first read in this fresh process.
        if (args.Length > 1 && args[0] == "language-cold")
        {
            Language.LanguageLoadBench.Cold(args[1]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
