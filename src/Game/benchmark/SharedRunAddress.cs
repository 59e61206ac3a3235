using Merla.Platform.Core;

namespace Merla.Game.Benchmark;

/// <summary>
/// Once the shared board has confirmed the run, hands its page's address to the share message (the
/// report's line of where the score went shows it too). Nothing changes while the board has not
/// answered, or for a store without pages.
/// </summary>
public sealed class SharedRunAddress : Behaviour
{
    public AutoTestManager? manager;
    public Screenshot? share;

    public string? Address { get; private set; }

    protected override void Update()
    {
        if (Address is not null || manager?.Submission is not { IsCompletedSuccessfully: true } submission || submission.Result.Address is not { } address) return;
        Address = address;
        if (share is not null) share.runAddress = address;
    }
}
