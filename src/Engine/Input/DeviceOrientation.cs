/*
 * Names the ways a device can be held, with Unknown as zero.
 */
using System.Numerics;

namespace Showroom.Engine;

public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }
