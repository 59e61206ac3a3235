using Merla.Platform.Core;

/// <summary>Keeps the score board's interface (the whole canvas it sits in) alive across scene loads.</summary>
public sealed class DontDestroyUI : Behaviour
{
    public Component? uIController;

    protected override void Start()
    {
        if (IsAlive(uIController)) Scenes.KeepAcrossLoads(uIController!.SceneObject);
    }
}
