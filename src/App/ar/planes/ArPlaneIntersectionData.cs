using Showroom.Engine;

/// <summary>One intersection element as one of its two room planes sees it: the plane at its other side and the element.</summary>
public struct ArPlaneIntersectionData
{
    /// <summary>The other room plane's scene object.</summary>
    public SceneObject plane;
    public SceneObject IntersectionGo;
    public Transform IntersectionGoT;
}
