namespace Precinct.Desktop.Platform;

/// <summary>A press (down) or release of the left button at a window position.</summary>
public readonly record struct PointerEdge(bool down, int x, int y);
