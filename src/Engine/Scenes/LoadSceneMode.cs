/*
 * Names the two scene load modes; Single is the zero default.
 */
namespace Showroom.Engine;

public enum LoadSceneMode { Single, Additive }
