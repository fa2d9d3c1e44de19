using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Walks a transform and its children.</summary>
public static class TransformWalk
{
    /// <summary>Pre-order walk of a tree; stops at the first false.</summary>
    public static void PreOrder(Transform root, Func<Transform, bool> onBody) => Walk(root, onBody);

    private static bool Walk(Transform node, Func<Transform, bool> onBody)
    {
        if (!onBody(node)) return false;
        for (var i = 0; i < node.childCount; i++)
            if (!Walk(node.GetChild(i), onBody)) return false;
        return true;
    }
}
