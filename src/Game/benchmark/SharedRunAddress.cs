using Merla.Platform.Core;
using Merla.Platform.Ui;

namespace Merla.Game.Benchmark;

/// <summary>
/// Once the shared board has confirmed the run, its page's address: shown on the report and carried by
/// the share message. Nothing shows while the board has not answered, or for a store without pages.
/// </summary>
public sealed class SharedRunAddress : Behaviour
{
    public AutoTestManager? manager;
    public Label? label;
    public Screenshot? share;

    public string? Address { get; private set; }

    protected override void Update()
    {
        if (Address is not null || manager?.Submission is not { IsCompletedSuccessfully: true } submission || submission.Result.Address is not { } address) return;
        Address = address;
        if (label is not null) label.Text = "Results page: " + address;
        if (share is not null) share.runAddress = address;
    }
}
