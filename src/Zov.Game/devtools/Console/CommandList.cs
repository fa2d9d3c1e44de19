using Zov.Game.DevTools;

namespace ConsoleUtility;

/// <summary>
/// Every command class that carries <see cref="AutoRegisterConsoleCommandAttribute"/>, in registration
/// order: the console's own first, then the game's, each in definition order. Named here rather than
/// found by a type scan, so a trimmed native build keeps and creates them.
/// </summary>
internal static class CommandList
{
    internal readonly record struct Entry(Type type, Func<IConsoleCommand> create);

    static Entry Of<T>() where T : class, IConsoleCommand, new() => new(typeof(T), () => new T());

    internal static readonly Entry[] Entries =
    [
        Of<ExitCommand>(), Of<PhysicsCommand>(), Of<ScreenCommand>(), Of<ScreenshotCommand>(),
        Of<StatCommand>(), Of<TimeCommand>(), Of<HelpCommand>(), Of<Clear>(),
        Of<AreaMapCmd>(), Of<ChangeLvCmd>(), Of<ClearGuideCmd>(), Of<ComicTutorialResetCmd>(),
        Of<CompleteAchiCmd>(), Of<ConsuDiamondCmd>(), Of<Day7CheckInCmd>(), Of<GainDiamondCmd>(),
        Of<GainExpCmd>(), Of<GainGoldCmd>(), Of<GainStarCmd>(), Of<GotInfinityPowerCmd>(),
        Of<GuideResetCmd>(), Of<OpAchiCmd>(), Of<OpenRatingCmd>(), Of<PiggybankCmd>(),
        Of<ServeCustomerCmd>(), Of<ShowMaxDebugPanelCmd>(), Of<StatUpgradeSaveDataCmd>(), Of<WheelGameDebugCmd>(),
    ];
}
