/*
 * Provides a small demo scene through the engine's game entry mechanism, to which the assembly
 * attribute announces the class. Register stores the Build method under the scene's name, and Boot
 * loads the scene by that name, so Register has to run first. Build then creates a camera,
 * coloured sprites and text labels through two helpers, and one sprite gets a component that keeps
 * it moving.
 */
using System.Numerics;
using Zov.Engine;

[assembly: Zov.Engine.GameEntry(typeof(Zov.App.DemoScene))]

namespace Zov.App;

/// <summary>The scene shown until the game boots: a few shapes and a line of text in three languages.</summary>
public sealed class DemoScene : IGameEntry
{
    public const string Name = "Demo";

    public int order => -1000;

    public void Register() => SceneManager.RegisterScene(Name, Build);

    public bool Boot()
    {
        SceneManager.LoadScene(Name);
        return true;
    }

    static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        // The shapes and labels all lie at z 0, ten units from the camera.
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6.4f;
        cam.backgroundColor = new Color(0.98f, 0.93f, 0.84f);

        var panel = Shape("Panel", Zov.Game.Ui.UiArt.Get("UI/Demo/panel"), new Vector3(0, 2.2f, 0), new Color(0.95f, 0.55f, 0.25f));
        panel.GetComponent<SpriteRenderer>()!.sortingOrder = 0;
        Shape("Plate", Zov.Game.Ui.UiArt.Get("UI/Demo/plate"), new Vector3(-1.6f, -1.6f, 0), new Color(0.2f, 0.65f, 0.7f));
        // Shape returns its object, which lets the cup take the moving component.
        Shape("Cup", Zov.Game.Ui.UiArt.Get("UI/Demo/cup"), new Vector3(1.7f, -1.9f, 0), new Color(0.55f, 0.35f, 0.75f)).AddComponent<Bob>();
        Shape("Tray", Zov.Game.Ui.UiArt.Get("UI/Demo/tray"), new Vector3(0, -4.2f, 0), new Color(0.35f, 0.3f, 0.28f));

        AddLabel("Title", "Zov Kitchen", new Vector3(0, 2.5f, 0), 56, Color.white);
        AddLabel("Hello", "Hello · Привет · 你好", new Vector3(0, 1.5f, 0), 40, Color.white);
        AddLabel("Menu", "Soup, борщ, 饺子", new Vector3(0, -4.3f, 0), 36, new Color(1f, 0.95f, 0.8f));
    }

    static GameObject Shape(string name, Sprite sprite, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        return go;
    }

    static void AddLabel(string name, string text, Vector3 position, int size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var label = go.AddComponent<WorldLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        // Labels share z 0 with the shapes, so the sorting order decides: 10 puts the title and
        // greeting over the panel, which has 0.
        label.sortingOrder = 10;
    }

    /// <summary>Moves its object up and down.</summary>
    sealed class Bob : MonoBehaviour
    {
        /// <summary>
        /// The resting position, taken once in Start, after Shape has placed the object.
        /// </summary>
        Vector3 start;
        protected override void Start() => start = transform.position;
        /// <summary>
        /// Computed from the resting position and not from the current one, so the offsets never
        /// add up. The cup rests at y -1.9 and swings between -2.15 and -1.65, once in about 3.14
        /// seconds.
        /// </summary>
        protected override void Update() => transform.position = start + new Vector3(0, 0.25f * MathF.Sin(Time.time * 2f), 0);
    }
}
