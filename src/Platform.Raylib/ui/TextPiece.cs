namespace Merla.Platform.Raylib.Ui;

/// <summary>A stretch of one run's characters on one line, starting <see cref="X"/> pixels from the line's left edge.</summary>
public readonly record struct TextPiece(int Run, int Start, int Length, int Line, float X, float Width);
