using Merla.Platform.Core;

namespace Bulwark;

/// <summary>The level list of the menu: swaps the menu panel for the list and loads a hand-played level.</summary>
public sealed class MainMenu : Behaviour
{
    public SceneObject Menu = null!;
    public SceneObject LevelSelecter = null!;

    /// <summary>The list is shown before the menu goes, so the screen is never empty.</summary>
    public void SelectLevel()
    {
        LevelSelecter.SetActive(true);
        Menu.SetActive(false);
    }

    public void LoadLevel1() => Scenes.LoadScene("Level1");

    public void LoadLevel2() => Scenes.LoadScene("Level2");

    public void LoadLevel3() => Scenes.LoadScene("Level3");
}
