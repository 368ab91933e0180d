namespace Aquila.Game.Flow;

/// <summary>A plain timed loading screen: after 3 s it loads "MainMenu".</summary>
public class LoadingMenu : Behaviour
{
    public override void Start() => StartRoutine(Wait());

    private System.Collections.IEnumerator Wait()
    {
        yield return new WaitForSeconds(3f);
        SceneManager.LoadScene("MainMenu");
    }
}

/// <summary>A marker component with no behaviour.</summary>
public class Loading : Behaviour
{
}
