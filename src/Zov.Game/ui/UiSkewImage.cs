/*
 * Draws an image as a free quadrilateral by letting the base class build its mesh and then
 * shifting the first four vertices by per-corner offsets. Setting an offset marks the graphic
 * dirty, so the mesh is built again with the new value.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>An image whose four corners are moved by offsets (the slanted band behind a sliding panel).</summary>
public class UiSkewImage : Image
{
    private Vector3 offsetLeftBottom;
    private Vector3 offsetRightBottom;
    private Vector3 offsetLeftTop;
    private Vector3 offsetRightTop;

    public Vector3 OffsetLeftBottom { get => offsetLeftBottom; set { offsetLeftBottom = value; SetAllDirty(); } }

    public Vector3 OffsetRightBottom { get => offsetRightBottom; set { offsetRightBottom = value; SetAllDirty(); } }

    public Vector3 OffsetLeftTop { get => offsetLeftTop; set { offsetLeftTop = value; SetAllDirty(); } }

    public Vector3 OffsetRightTop { get => offsetRightTop; set { offsetRightTop = value; SetAllDirty(); } }

    /// <summary>
    /// Maps a vertex index to its corner, clockwise from the bottom left, which is not the order of
    /// the fields; other indices give no shift.
    /// </summary>
    public Vector3 GetOffsetVector(int i) => i switch
    {
        0 => offsetLeftBottom,
        1 => offsetLeftTop,
        2 => offsetRightTop,
        3 => offsetRightBottom,
        _ => Vector3.Zero,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        // An empty mesh skips the loop, and vertices past the fourth stay where the base put them.
        var count = Math.Min(4, vh.currentVertCount);
        for (var i = 0; i < count; i++)
        {
            var v = vh.GetVertex(i);
            v.position += GetOffsetVector(i);
            vh.SetUIVertex(v, i);
        }
    }
}
