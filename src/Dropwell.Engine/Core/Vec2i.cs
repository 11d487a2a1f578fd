namespace Dropwell.Engine.Core;

/// <summary>Two ints: an index into a grid.</summary>
public readonly record struct Vec2i(int X, int Y);
