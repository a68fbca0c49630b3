using Haulbay.Engine;
using Haulbay.Engine.UI;

/// <summary>The pause button and its window: continue, or back to the main menu.</summary>
public class ButtonPause : ButtonControl
{
    public GameObject? windowPause;
    public Button? btnContinue;
    public Button? btnMainMenu;
    public bool isPaused;

    public override void Init()
    {
        btnContinue?.OnClick.AddListener(Continue);
        btnMainMenu?.OnClick.AddListener(MainMenu);
    }

    public override void ClickedAction()
    {
        Debug.Log("Pause Clicked");
        windowPause?.SetActive(true);
        Time.TimeScale = 0f;
        isPaused = true;
    }

    public void Continue()
    {
        windowPause?.SetActive(false);
        Time.TimeScale = 1f;
        isPaused = false;
    }

    public void MainMenu()
    {
        Time.TimeScale = 1f;
        isPaused = false;
        // The window stays up until the menu scene replaces this one.
        Pool.LiveGameManager?.GotoMainMenu();
    }
}
