/*
 * Shows short text lines on a board that fades out by itself. PushText stores the line, rebuilds
 * the joined text and restarts the one timer that the whole board shares; Update turns that timer
 * into colours, counts it down and drops old lines from the list. Dropping a line does not rewrite
 * the text, so it stays on screen until the next push or the fade.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>The toast stack: pushed lines show for 5 s on the game clock, fading over the last second.</summary>
[UiGroup(4)]
public class TipsPanel : SingletonPanel<TipsPanel>
{
    public const float kContentAnimTimer = 5.0f;
    /// <summary>
    /// Age in seconds after which a line leaves the list. With pushes at 0, 2 and 4 s, the third
    /// shows only the last two lines.
    /// </summary>
    public const float kContentLifetime = 3f;

    public sealed class TipsPanelElement
    {
        public string contentText = string.Empty;
        public float timeStamp;
    }

    public Image? bgBoard;
    public Text? contentText;
    /// <summary>
    /// Created in Awake, which must have run before PushText, Update or ContentCount.
    /// </summary>
    private List<TipsPanelElement> mContents = null!;
    private float mContentShowTimer;

    public int ContentCount => mContents.Count;

    protected override void Awake()
    {
        base.Awake();
        mContents = new List<TipsPanelElement>();
        mContentShowTimer = 0f;
    }

    public void PushText(string content)
    {
        mContents.Add(new TipsPanelElement { contentText = content, timeStamp = ZovTime.GameTime });
        mContentShowTimer = kContentAnimTimer;
        if (contentText != null)
        {
            contentText.text = string.Join("\n", mContents.Select(e => e.contentText));
        }
    }

    protected override void Update()
    {
        base.Update();
        var timer = mContentShowTimer;
        // Back to 0 before the countdown below, so an idle timer stays within one frame's time of
        // zero.
        if (timer < 0f)
        {
            mContentShowTimer = 0f;
            SetColors(new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 0f));
        }
        else if (timer <= 1f)
        {
            // In the last second the timer itself is the alpha: 0.25 s left gives 0.25. The text
            // turns from red to black here.
            SetColors(new Color(1f, 1f, 1f, timer), new Color(0f, 0f, 0f, timer));
        }
        else
        {
            SetColors(new Color(1f, 1f, 1f, 1f), new Color(1f, 0f, 0f, 1f));
        }

        mContentShowTimer -= ZovTime.GameDeltaTime;
        var now = ZovTime.GameTime;
        // Goes backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (var i = mContents.Count - 1; i >= 0; i--)
        {
            if (now - mContents[i].timeStamp > kContentLifetime)
            {
                mContents.RemoveAt(i);
            }
        }
    }

    private void SetColors(Color board, Color text)
    {
        if (bgBoard != null)
        {
            bgBoard.color = board;
        }

        if (contentText != null)
        {
            contentText.color = text;
        }
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(TipsPanel));
        var board = UiBuilder.Node("Board", root.transform, new Vector2(0f, 470f), new Vector2(620f, 150f));
        // Board and text start with alpha 0, so nothing shows before the first push.
        var image = UiBuilder.Image(board, UiArt.Panel, new Color(1f, 1f, 1f, 0f));
        var text = UiBuilder.Label("Content", board, Vector2.Zero, new Vector2(580f, 130f), string.Empty, 30, new Color(1f, 1f, 1f, 0f));
        var panel = root.AddComponent<TipsPanel>();
        panel.bgBoard = image;
        panel.contentText = text;
        return root;
    }
}
