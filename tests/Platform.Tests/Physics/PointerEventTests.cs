/*
 * Checks that mouse releases reach the object on which the button went down. Click queues pointer
 * and button input and runs a frame for each half, physics turns the screen position into a ray
 * through FlatView, and Clickable counts the resulting OnMouseUp calls. Without a view there is no
 * ray and so no event.
 */
using System.Numerics;
using Merla.Platform.Core;
using Merla.Platform.Physics;

namespace Merla.Platform.Tests.Physics;

public class PointerEventTests
{
    /// <summary>Looks straight down the z axis from the screen position, one unit per pixel.</summary>
    private sealed class FlatView : IScreenRays
    {
        public bool TryScreenPointToRay(Vector2 screenPosition, out Ray ray)
        {
            ray = new Ray(new Vector3(screenPosition, -10f), Vector3.UnitZ);
            return true;
        }
    }

    private sealed class Clickable : Behaviour
    {
        public int Releases { get; private set; }

        protected internal override void OnMouseUp() => Releases++;
    }

    private readonly HeadlessHost _host = new(new EngineOptions { RethrowHookErrors = true });

    private Clickable Target(Vector2 at)
    {
        var o = _host.Engine.Scenes.Create("Tower");
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent(new SphereCollider { Radius = 5f });
        return o.AddComponent<Clickable>();
    }

    private void Click(Vector2 down, Vector2 up)
    {
        _host.Input.QueuePointer(down);
        _host.Input.QueueButton(0, true);
        // Press and release need a frame each, so that the press is handled before the pointer
        // moves on.
        _host.Frame();
        _host.Input.QueuePointer(up);
        _host.Input.QueueButton(0, false);
        _host.Frame();
    }

    [Fact]
    public void ReleaseGoesToTheObjectPressedOn()
    {
        _host.Engine.Physics.ScreenRays = new FlatView();
        var pressed = Target(new Vector2(0, 0));
        var other = Target(new Vector2(100, 0));

        // The first click starts within the tower's radius of 5 and ends over the other one, yet
        // counts for the first. The second starts on empty ground, so ending over a tower counts
        // for nobody.
        Click(new Vector2(1, 1), new Vector2(100, 0));
        Click(new Vector2(50, 50), new Vector2(0, 0));

        Assert.Equal(1, pressed.Releases);
        Assert.Equal(0, other.Releases);
    }

    [Fact]
    public void NoViewMeansNoPointerEvents()
    {
        var target = Target(Vector2.Zero);

        Click(Vector2.Zero, Vector2.Zero);

        Assert.Equal(0, target.Releases);
    }
}
