using Zov.Engine.UI;

namespace Zov.Game.RuntimeExtensions;

/// <summary>Letter spacing: each character after the first moves right by the spacing times its position.</summary>
public sealed class TextSpacing : BaseMeshEffect
{
    public float _textSpacing = 1f;

    private readonly List<UIVertex> mStream = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0)
        {
            return;
        }

        mStream.Clear();
        vh.GetUIVertexStream(mStream);
        if (mStream.Count < 7)
        {
            return;
        }

        // The stream holds six entries per character quad, in the quad order 0, 1, 2, 2, 3, 0.
        for (var i = 6; i < mStream.Count; i++)
        {
            var q = i / 6;
            var j = i % 6;
            var v = mStream[i];
            v.position.X += _textSpacing * q;
            if (j <= 2)
            {
                vh.SetUIVertex(v, 4 * q + j);
            }
            else if (j == 4)
            {
                vh.SetUIVertex(v, 4 * q + 3);
            }
        }
    }
}
