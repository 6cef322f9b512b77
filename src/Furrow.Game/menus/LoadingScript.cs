using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Moves between scenes behind the loading screen. Lives once, survives every scene change
/// with its screen, and opens the first real scene from the start-up scene. A change always
/// takes at least six seconds of real time so the screen is seen.
/// </summary>
public class LoadingScript : Behaviour
{
    public static LoadingScript? instance;

    [NotSceneData]
    public SceneLoadOperation? async;

    public Slider? loadingBar;
    public GameObject? loading;
    public string sceneName = "MainMenu";

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A second copy waiting for its end-of-frame destroy must not start a load.
        if (!ReferenceEquals(instance, this))
            return;
        if (SceneManager.GetActiveScene().BuildIndex == 0)
            loadScene(sceneName, false);
    }

    public void loadScene(string SceneName, bool DontshowAd)
    {
        _ = DontshowAd;
        if (loading.IsAlive())
            loading.SetActive(true);
        StartCoroutine(LoadingDelay(SceneName));
    }

    public IEnumerator LoadingDelay(string SceneName)
    {
        yield return WaitForSecondsRealtime.Of(1f);
        async = SceneManager.LoadSceneAsync(SceneName);
        async.AllowSceneActivation = false;
        yield return WaitForSecondsRealtime.Of(5f);
        async.AllowSceneActivation = true;
    }

    protected override void Update()
    {
        if (async is null)
            return;
        if (!async.IsDone)
        {
            if (loadingBar.IsAlive())
                loadingBar.Value = async.Progress;
        }
        else if (async.AllowSceneActivation)
        {
            if (loading.IsAlive())
                loading.SetActive(false);
            async = null;
        }
    }
}
