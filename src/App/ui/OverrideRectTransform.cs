using System.Numerics;

/// <summary>Scene data: the placement values of one UI rectangle.</summary>
public class OverrideRectTransform
{
    /// <summary>x and y are the anchored position (z is not used).</summary>
    public Vector3 anchorPos;
    public Vector2 offsetMin;
    public Vector2 offsetMax;
    /// <summary>The size delta.</summary>
    public Vector2 widthHeight;
    /// <summary>The uniform local scale.</summary>
    public float scaleFaktor = 1f;

    /// <summary>Offsets from the insets: <c>offsetMin</c> := (left, bottom), <c>offsetMax</c> := (-right, -top).</summary>
    public void SetWithPosition(float left, float right, float top, float bottom)
    {
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }
}
