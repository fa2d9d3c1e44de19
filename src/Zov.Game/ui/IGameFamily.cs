namespace Zov.Game.Ui;

/// <summary>
/// One family of the game (a layer's screens): registers its scenes, panels, templates and the
/// hooks through which lower layers open them, for the engine that runs now. The program's start-up
/// list calls every family in order, lowest layer first.
/// </summary>
public interface IGameFamily
{
    void Register();
}
