namespace Zov.Engine.Raylib;
