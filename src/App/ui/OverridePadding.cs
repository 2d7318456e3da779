using Showroom.Engine.Ui;

/// <summary>Scene data: a layout group's padding (pixels of the canvas).</summary>
public class OverridePadding
{
    public int left, right, top, bottom;

    /// <summary>A new layout padding with these four values.</summary>
    public RectOffset ConvertTorectOffset() => new(left, right, top, bottom);

    /// <summary>Takes the four values of a layout padding.</summary>
    public void SetWithRectOffset(RectOffset _ro)
    {
        left = _ro.Left; right = _ro.Right; top = _ro.Top; bottom = _ro.Bottom;
    }
}
