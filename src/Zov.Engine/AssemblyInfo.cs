namespace Zov.Engine;
