using BenchmarkDotNet.Running;

namespace Zov.Bench;

public static class Program
{
    public static void Main(string[] args)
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
