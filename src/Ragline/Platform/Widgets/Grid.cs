using System.Numerics;

namespace Ragline.Platform.Widgets;

/// <summary>
/// Lays its active children out in cells, row by row from the top left (or centred along a row), so a list
/// closes its gaps when an entry is hidden. Call <see cref="Reposition"/> after changing the children.
/// </summary>
public sealed class Grid : Component
{
    public float CellWidth = 100f;
    public float CellHeight = 100f;

    /// <summary>Cells per row; a large number makes one row.</summary>
    public int Columns = 1;

    /// <summary>When set, each row is centred on the grid's position instead of starting there.</summary>
    public bool CenterRows;

    /// <summary>Rows laid out by the last <see cref="Reposition"/>.</summary>
    public int RowCount { get; private set; }

    /// <summary>Height of the laid-out cells, for a scroll view.</summary>
    public float ContentHeight => RowCount * CellHeight;

    public void Reposition()
    {
        var children = Owner.Children;
        int active = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].Destroyed) active++;
        int cols = Math.Max(1, Columns);
        RowCount = (active + cols - 1) / cols;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.Destroyed) continue;
            int row = n / cols, col = n % cols;
            int inRow = Math.Min(cols, active - row * cols);
            float x = CenterRows ? (col - (inRow - 1) * 0.5f) * CellWidth : col * CellWidth;
            c.LocalPosition = new Vector3(x, -row * CellHeight, c.LocalPosition.Z);
            n++;
        }
    }
}
