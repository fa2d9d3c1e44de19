using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Core;

public static partial class PoEditSyncer
{
    /// <summary>A text component's markup and font size as first found.</summary>
    public sealed class CacheOldComponentInfo(string content, int fontSize)
    {
        public string content = content;
        public int fontSize = fontSize;
    }

    private static readonly Queue<Transform> sCacheSearchQueue = new(30);
    private static readonly Dictionary<Text, CacheOldComponentInfo> sCacheOldStringDict = new(16384);

    /// <summary>
    /// Localises every text component under <paramref name="root"/> (breadth first) and sets its font
    /// size to the first-found size plus <paramref name="fontSizeOffset"/>. Walks must not nest.
    /// </summary>
    public static void Replace(Transform? root, int fontSizeOffset)
    {
        Walk(root, text =>
        {
            if (sCacheOldStringDict.TryGetValue(text, out var cached))
            {
                text.text = ToTrans(cached.content);
                text.fontSize = cached.fontSize + fontSizeOffset;
            }
            else if (text.text is { } current && current.StartsWith("_(", StringComparison.Ordinal) && current.EndsWith(')'))
            {
                sCacheOldStringDict[text] = new CacheOldComponentInfo(current, text.fontSize);
                text.fontSize += fontSizeOffset;
                text.text = ToTrans(current);
            }
        });
    }

    /// <summary>Forgets the cached originals of every text component under <paramref name="root"/>.</summary>
    public static void DisposeCacheDict(Transform? root) => Walk(root, text => sCacheOldStringDict.Remove(text));

    private static void Walk(Transform? root, Action<Text> visit)
    {
        if (root == null || !root.IsAlive())
            return;
        sCacheSearchQueue.Clear();
        sCacheSearchQueue.Enqueue(root);
        while (sCacheSearchQueue.Count > 0)
        {
            var node = sCacheSearchQueue.Dequeue();
            if (node.GetComponent<Text>() is { } text)
                visit(text);
            for (var i = 0; i < node.childCount; i++)
                sCacheSearchQueue.Enqueue(node.GetChild(i));
        }
    }
}
