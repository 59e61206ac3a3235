using System.Numerics;
using Merla.Platform.Core;

namespace Merla.Game.Scenes;

/// <summary>Turns its object about the vertical axis and bobs it, on game time.</summary>
internal sealed class ShowcaseSpinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 45f;

    public float BobHeight { get; set; }

    private Vector3 _rest;

    protected override void Start() => _rest = Transform.Position;

    protected override void Update()
    {
        Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
        if (BobHeight != 0f) Transform.Position = _rest + new Vector3(0f, MathF.Sin(Time.Elapsed * 2f) * BobHeight, 0f);
    }
}
