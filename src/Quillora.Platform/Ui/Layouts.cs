using System.Numerics;

namespace Quillora.Platform;

/// <summary>Places its active children in rows of equal cells, top-left first.</summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int constraintCount;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public (float left, float right, float top, float bottom) padding;
    /// <summary>Sizes this object's own rectangle to the cells (the height; the width too with a fixed column count).</summary>
    public bool fitContent;

    internal int Columns(float width, int count)
    {
        if (constraintCount > 0) return constraintCount;
        float inner = width - padding.left - padding.right;
        float per = cellSize.X + spacing.X;
        int cols = per > 0f ? (int)MathF.Floor((inner + spacing.X) / per + 1e-4f) : count;
        return Math.Max(1, cols);
    }

    /// <summary>Block size of the cells for this many children at this width, padding included.</summary>
    internal Vector2 ContentSize(float width, int count)
    {
        if (count <= 0) return new Vector2(padding.left + padding.right, padding.top + padding.bottom);
        int cols = Columns(width, count);
        int used = Math.Min(cols, count);
        int rows = (count + cols - 1) / cols;
        return new Vector2(
            padding.left + padding.right + used * cellSize.X + (used - 1) * spacing.X,
            padding.top + padding.bottom + rows * cellSize.Y + (rows - 1) * spacing.Y);
    }
}

/// <summary>Stacks its active children top to bottom at their own heights.</summary>
public sealed class VerticalLayout : Component
{
    public float spacing;
    public (float left, float right, float top, float bottom) padding;
    /// <summary>Children take the full inner width.</summary>
    public bool controlChildWidth;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Sizes this object's own height to the stack.</summary>
    public bool fitContent;
}
