/*
 * Decides whether Selectable.RefreshVisual tints the target graphic or returns early.
 */
namespace Showroom.Engine.Ui;

public enum Transition { None, ColorTint }
