/*
 * Runs the loading screen against a small content folder written to the temp directory, with three
 * scenes: Boot and Other each hold a loader, and Menu holds a marker. Start opens one scene on a
 * headless host, and the tests then step time and watch the active scene, the screen, the bar and
 * the static LoadingScript.instance. That static outlives a host, so it is cleared both before a
 * scene is loaded and on disposal.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Menus;

[Collection("Engine statics")]
public sealed class LoadingScriptTests : IDisposable
{
    /// <summary>
    /// The screen starts inactive, so seeing it active proves that the loader showed it. The loader
    /// finds the bar and the screen by path, which ties those references to the object names.
    /// </summary>
    private const string Loader = """
        { "name": "Loader",
          "components": [ { "type": "LoadingScript", "sceneName": "Menu",
            "loadingBar": { "ref": "Loader/Screen/Bar", "component": "Slider" }, "loading": { "ref": "Loader/Screen" } } ],
          "children": [ { "name": "Screen", "active": false, "components": [ { "type": "Canvas" } ],
            "children": [ { "name": "Bar", "components": [ { "type": "RectTransform" }, { "type": "Slider", "Interactable": false } ] } ] } ] }
        """;

    /// <summary>
    /// A fresh GUID gives each test case its own folder, so deleting it cannot touch another's.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "furrow-loading-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    public LoadingScriptTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        File.WriteAllText(Path.Combine(_dir, "build.json"), """{ "scenes": ["Boot", "Menu", "Other"] }""");
        // With two dollar signs, single braces are plain JSON text and only the doubled ones
        // insert the loader.
        File.WriteAllText(Path.Combine(_dir, "scenes", "Boot.scene.json"), $$"""{ "objects": [ {{Loader}} ] }""");
        File.WriteAllText(Path.Combine(_dir, "scenes", "Menu.scene.json"), """{ "objects": [ { "name": "MenuMarker" } ] }""");
        File.WriteAllText(Path.Combine(_dir, "scenes", "Other.scene.json"), $$"""{ "objects": [ {{Loader}} ] }""");
    }

    public void Dispose()
    {
        // The host goes first, so it is shut down before its content folder is deleted.
        _host?.Dispose();
        LoadingScript.instance = null;
        Directory.Delete(_dir, true);
    }

    private HeadlessHost Start(string scene)
    {
        _host = new HeadlessHost(_dir, null, 1, new GameModule());
        // An instance left over from earlier would make the new scene's loader remove itself as a
        // duplicate.
        LoadingScript.instance = null;
        _host.LoadScene(scene);
        return _host;
    }

    private static GameObject Screen() => LoadingScript.instance!.loading!;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // paused game: the waits count real time
    public void Start_up_opens_the_menu_after_six_seconds_with_the_screen_shown_throughout(float timeScale)
    {
        HeadlessHost host = Start("Boot");
        Time.TimeScale = timeScale;
        double t = 0;
        // The limit of 20 seconds ends the loop if the menu never opens, and the assertion below
        // then reports the scene.
        while (SceneManager.ActiveScene.Name != "Menu" && t < 20)
        {
            host.Step(0.02);
            t += 0.02;
            if (SceneManager.ActiveScene.Name == "Boot")
                Assert.True(Screen().ActiveSelf, $"screen hidden at {t:0.00} s before the menu was active");
        }
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        // Adding 0.02 repeatedly can land a hair under 6, hence the small slack below; the upper
        // bound allows about five extra frames.
        Assert.InRange(t, 6.0 - 1e-6, 6.1);
        Assert.NotNull(GameObject.Find("MenuMarker"));
        // The screen is hidden a frame after the change, so it may still be up when the menu first
        // becomes active.
        host.Step(0.02);
        Assert.False(Screen().ActiveSelf);
        Assert.Null(LoadingScript.instance!.async);
        Assert.Equal(0.9f, LoadingScript.instance.loadingBar!.Value, 3); // last set while the load was held
    }

    [Fact]
    public void The_bar_follows_the_held_load_and_the_loader_survives_the_change()
    {
        HeadlessHost host = Start("Boot");
        LoadingScript loader = LoadingScript.instance!;
        // The load has not begun at 0.9 seconds; by 1.9 it is held at 0.9 progress, and by 6.9 the
        // menu is active.
        host.RunSeconds(0.9, 0.02);
        Assert.Null(loader.async);
        Assert.Equal(0f, loader.loadingBar!.Value);
        host.RunSeconds(1.0, 0.02);
        Assert.NotNull(loader.async);
        Assert.False(loader.async.AllowSceneActivation);
        Assert.Equal(0.9f, loader.loadingBar.Value, 3);
        Assert.Equal("Boot", SceneManager.ActiveScene.Name);
        host.RunSeconds(5, 0.02);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        // The loader was created in Boot, so being alive here shows that it outlived its own
        // scene.
        Assert.True(loader.IsAlive());
        Assert.Same(loader, LoadingScript.instance);
    }

    [Fact]
    public void A_loader_outside_the_start_up_scene_loads_nothing_by_itself()
    {
        HeadlessHost host = Start("Other");
        host.RunSeconds(8, 0.05);
        Assert.Equal("Other", SceneManager.ActiveScene.Name);
        Assert.Null(LoadingScript.instance!.async);
        Assert.False(Screen().ActiveSelf);

        // With true as the second argument the screen must be up at once, before any frame runs.
        LoadingScript.instance.loadScene("Menu", true);
        Assert.True(Screen().ActiveSelf);
        host.RunSeconds(6.1, 0.05);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_second_loader_removes_itself_and_keeps_the_first()
    {
        HeadlessHost host = Start("Boot");
        LoadingScript first = LoadingScript.instance!;
        host.RunSeconds(6.2, 0.05);
        // Other brings a loader of its own, which sets up the meeting of two.
        LoadingScript.instance!.loadScene("Other", false);
        host.RunSeconds(6.2, 0.05);
        Assert.Equal("Other", SceneManager.ActiveScene.Name);
        Assert.Same(first, LoadingScript.instance);
        // The survivor must be in the persistent scene and be the only loader among its roots,
        // with none left in the active scene.
        Assert.Single(SceneManager.PersistentScene.GetRootGameObjects(), g => g.GetComponent<LoadingScript>() is not null);
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootGameObjects(), g => g.GetComponent<LoadingScript>() is not null);
    }
}
