/*
 * Holds the size wishes of one UI object. LayoutUtility reads the sizes and
 * LayoutGroup.CollectChildren reads IgnoreLayout, in both cases only while the component is active
 * and enabled. Setting a property, enabling or disabling marks the UI dirty, so that the layout
 * runs again with the new values.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

/// <summary>Overrides what a child tells its layout group: minimum, preferred and flexible sizes (negative: not set), or leaves it out.</summary>
public sealed class LayoutElement : Behaviour
{
    private bool _ignore;
    /// <summary>
    /// Readers test for &gt;= 0, so -1 is skipped while 0 is a real wish.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    [Serialized] public bool IgnoreLayout { get => _ignore; set { _ignore = value; UiSystem.MarkDirty(); } }
    [Serialized] public float MinWidth { get => _minW; set { _minW = value; UiSystem.MarkDirty(); } }
    [Serialized] public float MinHeight { get => _minH; set { _minH = value; UiSystem.MarkDirty(); } }
    [Serialized] public float PreferredWidth { get => _prefW; set { _prefW = value; UiSystem.MarkDirty(); } }
    [Serialized] public float PreferredHeight { get => _prefH; set { _prefH = value; UiSystem.MarkDirty(); } }
    [Serialized] public float FlexibleWidth { get => _flexW; set { _flexW = value; UiSystem.MarkDirty(); } }
    [Serialized] public float FlexibleHeight { get => _flexH; set { _flexH = value; UiSystem.MarkDirty(); } }
    protected internal override void OnEnable() => UiSystem.MarkDirty();
    protected internal override void OnDisable() => UiSystem.MarkDirty();
}
