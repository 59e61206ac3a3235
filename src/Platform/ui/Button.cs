namespace Merla.Platform.Ui;

/// <summary>Calls its handlers when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks it as the pointer would; nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    internal override void Activate() => Click();
}
