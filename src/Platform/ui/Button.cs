namespace Merla.Platform.Ui;

/// <summary>Calls its handlers when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Handlers called as soon as the pointer goes down on it, for controls dragged out of a button.</summary>
    public UiEvent OnPress { get; } = new();

    /// <summary>Clicks it as the pointer would; nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    internal override void Activate() => Click();

    internal override void PressStarted() => OnPress.Invoke();
}
