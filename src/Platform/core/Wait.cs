namespace Merla.Platform.Core;

public enum WaitKind { NextFrame, EndOfFrame, Seconds }

/// <summary>What a resumable routine waits for. Values are immutable; the two frame waits are shared.</summary>
public sealed class Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public WaitKind Kind { get; }

    /// <summary>Game-time seconds for <see cref="WaitKind.Seconds"/>.</summary>
    public float Seconds { get; }

    public static Wait NextFrame { get; } = new(WaitKind.NextFrame, 0f);

    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame, 0f);

    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);
}
