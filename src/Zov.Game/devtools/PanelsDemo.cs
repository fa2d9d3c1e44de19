/*
 * Builds a small kitchen scene and plays the game's panels over it one at a time. Build prepares
 * the services, camera, backdrop and UI manager in that order, then adds the component and hands
 * it a stage name or null. Start picks Cycle, which runs through kStages endlessly, or Hold, which
 * gives one stage a practically endless length. Both go through Stage, where a length above 100
 * seconds switches from normal play to a frozen picture.
 */
using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.DevTools;

/// <summary>
/// The scene "panels": a kitchen backdrop under the blur and, in turn, the confirm dialog, the
/// reward popup, the loading screen with moving progress, the curtain and the news with toasts.
/// "panels-NAME" holds one of them on screen.
/// </summary>
public sealed class PanelsDemo : MonoBehaviour
{
    public const string kSceneName = "panels";
    /// <summary>
    /// Cycle plays the names in this order. Each one has to match a case in Stage, since a name
    /// without a case ends at once and shows just the kitchen.
    /// </summary>
    public static readonly string[] kStages = ["modal", "notice", "reward", "loading", "curtain", "news", "logo"];

    private string? mStage;

    public static void Build(string? stage)
    {
        // The loading stage takes its texts from i18N and the waits run on a menu clock, so
        // language, tables and clocks have to be there before the component starts.
        PrepareServices();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var camera = camGo.AddComponent<Camera>();
        camera.orthographicSize = 6.4f;
        camera.backgroundColor = new Color(0.98f, 0.9f, 0.76f);
        var blur = camGo.AddComponent<FullscreenBlur>();
        var zovCamera = camGo.AddComponent<ZovCamera>();
        zovCamera.target = camera;
        // Stage reaches the blur through ZovCamera, so the link to the component has to be made
        // here.
        zovCamera.fullscreenBlur = blur;
        BuildKitchen();
        UiManager.Instance?.SingletonInitialize();
        // mStage is assigned after AddComponent returns, which works because the field is read in
        // Start and not in Awake.
        new GameObject("PanelsDemo").AddComponent<PanelsDemo>().mStage = stage;
    }

    /// <summary>What the start-up sequence provides in the game: clocks, tables and the language.</summary>
    private static void PrepareServices()
    {
        // Each block first checks whether its service is already there, so clocks, tables and
        // language that are in place are not set up again.
        var director = GameDirector.Instance;
        if (director != null && director.TimeAgentGame is null)
        {
            SmoothTime.Instance?.SingletonInitialize();
            director.RegisterTimeAgents();
        }

        if (PropTable.Source.Count == 0)
        {
            TableImporter.RefreshTableData("Tables/Json");
        }

        if (i18N.GetDictionary() == null)
        {
            i18N.DeSerializeFromBytes(i18N.FileSource("en_US"));
        }
    }

    private static void BuildKitchen()
    {
        // The props all sit at z 0, so the last argument decides what covers what: the backdrop is
        // at -10, the plates at 3, the food on them at 4 and the logo at 5.
        Sprite(UiArt.Curtain, new Vector3(0f, 0f, 0f), new Vector2(7.4f, 13f), new Color(1f, 0.86f, 0.66f), -10);
        Sprite(UiArt.Panel, new Vector3(0f, 3.6f, 0f), new Vector2(6.6f, 3.2f), new Color(0.45f, 0.72f, 0.86f), 0);
        Sprite(UiArt.Panel, new Vector3(0f, -2.6f, 0f), new Vector2(7.2f, 2.2f), new Color(0.55f, 0.33f, 0.2f), 1);
        Sprite(UiArt.Panel, new Vector3(0f, -1.7f, 0f), new Vector2(7.2f, 0.5f), new Color(0.75f, 0.5f, 0.3f), 2);
        Color[] food = [new(0.95f, 0.3f, 0.25f), new(1f, 0.8f, 0.2f), new(0.4f, 0.8f, 0.3f), new(0.95f, 0.55f, 0.2f)];
        for (var i = 0; i < 4; i++)
        {
            var x = -2.6f + i * 1.75f;
            Sprite(UiArt.Circle, new Vector3(x, -1.2f, 0f), new Vector2(1.4f, 0.7f), Color.white, 3);
            Sprite(UiArt.Circle, new Vector3(x, -1.05f, 0f), new Vector2(0.8f, 0.5f), food[i], 4);
        }

        for (var i = 0; i < 3; i++)
        {
            Sprite(UiArt.Circle, new Vector3(-2f + i * 2f, 0.9f, 0f), new Vector2(1.2f, 1.2f), new Color(0.3f, 0.3f, 0.35f), 3);
            Sprite(UiArt.Circle, new Vector3(-2f + i * 2f, 0.9f, 0f), new Vector2(0.8f, 0.8f), food[(i + 1) % 4], 4);
        }

        Sprite(UiArt.Logo, new Vector3(0f, 3.7f, 0f), new Vector2(2.4f, 2.4f), Color.white, 5);
    }

    private static void Sprite(Sprite sprite, Vector3 position, Vector2 size, Color color, int order)
    {
        var go = new GameObject("Prop");
        go.transform.position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = color;
        renderer.sortingOrder = order;
        // The scale is the wanted size divided by the sprite's own size: a sprite 2 units wide
        // that should be 1.4 wide gets 0.7. Width and height scale apart, which turns circles into
        // flat ellipses.
        go.transform.localScale = new Vector3(size.X / sprite.worldSize.X, size.Y / sprite.worldSize.Y, 1f);
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(mStage == null ? Cycle() : Hold(mStage));
    }

    private static IEnumerator Wait(float seconds) => CoroutineHelper.WaitForSecondsCoroutine(seconds, EZovTimeType.P2MenuSetting, false);

    private IEnumerator Cycle()
    {
        while (true)
        {
            foreach (var stage in kStages)
            {
                // The 3.2 seconds set the display time of the modal and notice stages; the other
                // stages use times of their own unless the length counts as a hold.
                yield return Stage(stage, 3.2f);
            }
        }
    }

    private IEnumerator Hold(string stage)
    {
        yield return Stage(stage, float.MaxValue);
    }

    private IEnumerator Stage(string stage, float length)
    {
        // Cycle's 3.2 gives false and Hold's float.MaxValue gives true.
        var hold = length > 100f;
        var ui = UiManager.Instance;
        var camera = ZovCamera.Instance;
        if (ui == null || camera == null)
        {
            yield break;
        }

        switch (stage)
        {
            case "modal":
            {
                camera.ShowFullscreenBlur();
                var dialog = ui.InstantiatePanel<ModalPanel>();
                // A button closes the dialog through its callback, yet the routine still waits out
                // the full length before it lifts the blur.
                dialog?.Initialize("Buy Power", "Spend 10 diamonds for 5 power?")
                    .SetMode(1)
                    .SetCallbacks(() => dialog.Exit(), () => dialog.Exit());
                yield return Wait(length);
                dialog?.Exit();
                camera.FadeFullscreenBlur();
                // The short wait lets the blur fade before the next stage switches it on again.
                yield return Wait(0.2f);
                break;
            }

            case "notice":
            {
                camera.ShowFullscreenBlur();
                var notice = ui.InstantiatePanel<ModalPanel>();
                notice?.Initialize("Notice", "Your save could not be read. A fresh one was started.", "OK")
                    .SetMode(2)
                    .SetCallbacks(() => notice.Exit(), () => notice.Exit());
                yield return Wait(length);
                notice?.Exit();
                camera.FadeFullscreenBlur();
                yield return Wait(0.2f);
                break;
            }

            case "reward":
            {
                camera.ShowFullscreenBlur();
                var popup = ui.InstantiatePanel<RewardPanel2>();
                popup?.Initialize(true, "1|2|3", "10000|400|5");
                if (hold)
                {
                    // Held for a screenshot: stop the popup once it is fully open.
                    yield return Wait(1.3f);
                    // Both steps are needed: StopAllCoroutines ends the routines already started,
                    // and disabling the component stops its Update.
                    popup?.StopAllCoroutines();
                    popup!.enabled = false;
                }

                yield return Wait(hold ? length : 3f);
                camera.FadeFullscreenBlur();
                yield return Wait(0.2f);
                break;
            }

            case "loading":
            {
                var loading = LoadingPanel.Instance;
                if (loading == null)
                {
                    break;
                }

                loading.OnBegin(0);
                string[] steps =
                [
                    "loading_step_last_scene_unload", "loading_step_table_data_task", "loading_step_pool_process_task",
                    "loading_step_level_load_task", "loading_step_global_notify_game_loaded_task",
                ];
                // A hold needs just a few frames to push its fixed values to the panel, so 0.2
                // seconds will do; the cycle runs the bar for 3 seconds.
                var ip = Interpolator.Create(hold ? 0.2f : 3f, EZovTimeType.P2MenuSetting);
                while (ip.IsContinue)
                {
                    // The five steps share the time evenly: T = 0.5 gives (int)2.5 = 2. At T = 1
                    // the product is 5, past the end, so Math.Min brings it back to 4.
                    var step = Math.Min(steps.Length - 1, (int)(ip.T * steps.Length));
                    // The held values agree with that formula: 0.64 * 5 = 3.2, which is step 3.
                    loading.OnProgress(hold ? 0.64f : ip.T, i18N._(steps[hold ? 3 : step]));
                    yield return null;
                }

                yield return Wait(hold ? length : 0.2f);
                loading.OnFinished();
                break;
            }

            case "curtain":
            {
                Ferry2Panel.Instance?.FerryIn(1.2f, null);
                if (hold)
                {
                    yield return Wait(0.9f);
                    var animator = Ferry2Panel.Instance?.animator;
                    if (animator != null)
                    {
                        // Speed 0 freezes the curtain's animation at the point it has reached
                        // after 0.9 seconds.
                        animator.speed = 0f;
                    }
                }

                yield return Wait(hold ? length : 2.2f);
                break;
            }

            case "logo":
            {
                var logo = ui.InstantiatePanel<LOGOPanel>();
                if (hold && logo != null)
                {
                    // Set before the first yield, so the long delay is in place before the engine
                    // runs the next frame.
                    logo.delayTime = float.MaxValue;
                }

                yield return Wait(hold ? length : 4.2f);
                break;
            }

            case "news":
            {
                camera.ShowFullscreenBlur();
                var news = ui.InstantiatePanel<AnnouncementPanel>();
                TipsPanel.Instance?.PushText("Power refilled: +1");
                yield return Wait(0.4f);
                TipsPanel.Instance?.PushText("New recipe unlocked!");
                yield return Wait(hold ? length : 2.5f);
                // The panel may have been closed during the wait, so it is faded only while it is
                // still alive.
                if (news.IsAlive())
                {
                    news!.FadeAndDestroy();
                }

                camera.FadeFullscreenBlur();
                ColorFieldPanel.Instance?.StartFade(new Color(0.1f, 0.05f, 0.02f, 1f), 0.2f, 0.2f, 0.3f, null, false);
                yield return Wait(0.8f);
                break;
            }
        }
    }
}
