namespace Zov.Game;
