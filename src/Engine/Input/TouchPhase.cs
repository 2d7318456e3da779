/*
 * Names the stages of a touch; Began is zero, so the default.
 */
using System.Numerics;

namespace Showroom.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
