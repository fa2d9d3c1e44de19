/*
 * Gives effect tests an overlay canvas and the means to inspect what a graphic draws. The
 * constructor builds the canvas once per test object, Make hangs a component of the wanted type
 * under Root, and Vertices returns its mesh as a vertex list with triangle indices.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.Ui;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Effects;

/// <summary>A canvas to put effect images on, with helpers to read their meshes.</summary>
public class EffectTestBase : UiTestBase
{
    protected readonly RectTransform Root;

    protected EffectTestBase()
    {
        var go = new GameObject("EffectCanvas", typeof(RectTransform));
        go.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        Root = (RectTransform)go.transform;
    }

    protected T Make<T>(string name, Vector2 size, Vector2? pivot = null) where T : Component
    {
        var rt = UiBuilder.Node(name, Root, Vector2.Zero, size);
        // The pivot is set before the component is added, so the effect already finds it when it
        // wakes.
        if (pivot is { } p)
            rt.pivot = p;
        return rt.gameObject.AddComponent<T>();
    }

    protected static List<UIVertex> Vertices(Graphic g, out List<int> indices)
    {
        g.SetVerticesDirty();
        var vh = new VertexHelper();
        g.GetMesh(vh);
        var list = new List<UIVertex>();
        for (var i = 0; i < vh.currentVertCount; i++)
            list.Add(vh.GetVertex(i));
        var stream = new List<UIVertex>();
        indices = new List<int>();
        vh.GetUIVertexStream(stream);
        // The stream repeats vertices for each triangle, so indices are recovered by position and
        // uv0. Vertices equal in both share the lowest index: a plain quad gives 4 vertices and 6
        // indices.
        foreach (var v in stream)
            indices.Add(list.FindIndex(x => x.position == v.position && x.uv0 == v.uv0));
        return list;
    }

    protected static Sprite WhiteSprite(int w = 64, int h = 64)
    {
        var tex = new Texture2D(w, h, Enumerable.Repeat(new Color32(255, 255, 255, 255), w * h).ToArray());
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);
    }
}
