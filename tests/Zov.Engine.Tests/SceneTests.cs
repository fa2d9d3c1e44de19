/*
 * Drives SceneManager through a stepped engine host: a test registers build callbacks under scene
 * names, asks for a load or unload, steps frames, then checks which objects live and in what order
 * things ran. A load of a registered scene takes effect in a later step, so checks on the new
 * scene come after Host.Step. Lines added to Journal appear in Calls beside the probes' own
 * lifecycle entries, which lets one list prove the order of build, wake and teardown. The second
 * class runs the same machinery from a coroutine on an object that survives the switch.
 */
using Zov.Engine;

namespace Zov.Engine.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// The tag is set in the constructor, so it is in place before the first lifecycle call is
    /// recorded; it becomes the prefix in entries such as "keeper:Update".
    /// </summary>
    public class Keeper : Probe { public Keeper() { Tag = "keeper"; } }
    public class Old : Probe { public Old() { Tag = "old"; } }
    public class New : Probe { public New() { Tag = "new"; } }

    /// <summary>
    /// Registering builds nothing by itself; each callback runs when its scene loads. Only the
    /// "New" callback writes to the journal, so its build can be placed among the lifecycle
    /// entries.
    /// </summary>
    private void RegisterTwo()
    {
        SceneManager.RegisterScene("Old", s => new GameObject("oldRoot").AddComponent<Old>());
        SceneManager.RegisterScene("New", s =>
        {
            // Records which scene is active during the build: a single load gives "build:New:New",
            // so the new scene is already active when its callback runs.
            Journal.Add($"build:{s.name}:{SceneManager.GetActiveScene().name}");
            new GameObject("newRoot").AddComponent<New>();
        });
    }

    [Fact]
    public void Time_since_level_load_counts_from_the_last_single_load_only()
    {
        RegisterTwo();
        // Two seconds pass before the load, so a clock counted from the engine's start would read
        // about 3 at the first check, not 1.
        Host.StepSeconds(2f);
        SceneManager.LoadScene("Old");
        Host.Step();
        Host.StepSeconds(1f);
        Assert.InRange(Time.timeSinceLevelLoad, 0.95f, 1.05f);
        SceneManager.LoadScene("New", LoadSceneMode.Additive);
        // The additive load must not restart the clock: 1 s before it plus 1 s after gives about
        // 2, where a restart would give about 1.
        Host.StepSeconds(1f);
        Assert.InRange(Time.timeSinceLevelLoad, 1.95f, 2.1f);
        SceneManager.LoadScene("New");
        Host.Step();
        Assert.InRange(Time.timeSinceLevelLoad, 0f, 0.05f);
    }

    [Fact]
    public void Single_load_destroys_old_scene_before_new_objects_wake_and_keeps_survivors()
    {
        RegisterTwo();
        var keeper = new GameObject("[Keeper]");
        keeper.AddComponent<Keeper>();
        // Moves the keeper into the scene named "DontDestroyOnLoad", which a single load leaves
        // alone.
        EngineObject.DontDestroyOnLoad(keeper);
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, m) => loaded.Add($"{s.name}:{m}");
        SceneManager.sceneUnloaded += s => loaded.Add($"-{s.name}");
        SceneManager.LoadScene("Old");
        Host.Step();
        Assert.Equal("Old", SceneManager.GetActiveScene().name);
        Calls.Clear();
        AsyncOperation op = SceneManager.LoadSceneAsync("New");
        // Asking changes nothing yet: progress stays 0 and the old root can still be found until
        // the next step.
        Assert.Equal(0f, op.progress);
        Assert.False(op.isDone);
        // The frame that asked still ends with the old scene; the next one builds the new scene.
        Assert.NotNull(GameObject.Find("oldRoot"));
        // Drops everything recorded so far, so the first entries checked below belong to the load
        // frame.
        Calls.Clear();
        Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Null(op.error);
        // The filter removes LateUpdate and the new object's Start and Update, leaving the order
        // under test: old objects torn down, scene built, new objects woken, then the survivor's
        // Update.
        Assert.Equal(["old:OnDisable", "old:OnDestroy", "build:New:New", "new:Awake", "new:OnEnable", "keeper:Update"],
            Calls.Where(c => !c.EndsWith("LateUpdate") && !c.StartsWith("new:Start") && !c.StartsWith("new:Update")).Take(6));
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, GameObject.Find("[Keeper]"));
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);
        Assert.Null(GameObject.Find("oldRoot"));
        // The scene that exists before any load is "Untitled", and the first single load unloads
        // it too. Each unload is announced before the load that replaces it.
        Assert.Equal(["-Untitled", "Old:Single", "-Old", "New:Single"], loaded);
        Assert.Equal("newRoot", Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects()).name);
    }

    [Fact]
    public void Objects_made_before_any_load_go_with_the_first_single_load()
    {
        RegisterTwo();
        // With no scene loaded yet this object belongs to the starting scene, so it gets no
        // special protection from a single load.
        var early = new GameObject("early");
        SceneManager.LoadScene("Old");
        Host.Step();
        Assert.False(early.IsAlive());
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_unload_removes_only_its_objects()
    {
        RegisterTwo();
        SceneManager.LoadScene("Old");
        Host.Step();
        SceneManager.LoadSceneAsync("New", LoadSceneMode.Additive);
        Host.Step();
        Assert.Equal("Old", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("oldRoot"));
        // The reference is taken before the unload so the same object can be checked for life
        // afterwards.
        GameObject newRoot = GameObject.Find("newRoot")!;
        Assert.Equal("New", newRoot.scene.name);
        AsyncOperation un = SceneManager.UnloadSceneAsync("New");
        Host.Step();
        Assert.True(un.isDone);
        Assert.False(newRoot.IsAlive());
        Assert.NotNull(GameObject.Find("oldRoot"));
        Assert.Null(SceneManager.GetSceneByName("New"));
    }

    [Fact]
    public void Unknown_scene_gives_a_failed_operation_not_a_success()
    {
        // An unknown name finishes at once, with no step. isDone is true but error is set and
        // progress is not 1, so a caller must read error to tell failure from success.
        AsyncOperation op = SceneManager.LoadSceneAsync("Nope");
        Assert.True(op.isDone);
        Assert.NotNull(op.error);
        Assert.NotEqual(1f, op.progress);
        AsyncOperation un = SceneManager.UnloadSceneAsync("Nope");
        Assert.NotNull(un.error);
        // One logged error for the load and one for the unload.
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void First_scene_hooks_run_once_before_the_build_and_after_the_wake_before_start()
    {
        RegisterTwo();
        Application.RegisterBeforeFirstSceneLoad(() => Journal.Add("before"));
        Application.RegisterAfterFirstSceneLoad(() => Journal.Add("after"));
        // A frame without a load must not fire the hooks.
        Host.Step();
        Assert.Empty(Calls);
        SceneManager.LoadScene("New");
        Host.Step();
        // The second load gives the hooks a chance to run again; the single-entry checks below
        // show that they don't.
        SceneManager.LoadScene("Old");
        Host.Step();
        Assert.Equal(["before", "build:New:New", "new:Awake", "new:OnEnable", "after", "new:Start"], Calls.Take(6));
        Assert.Single(Calls, c => c == "before");
        Assert.Single(Calls, c => c == "after");
        // Registered after the first load has passed, the callback runs inside the registration
        // call, with no step needed.
        bool late = false;
        Application.RegisterAfterFirstSceneLoad(() => late = true);
        Assert.True(late);
    }

    [Fact]
    public void Completed_event_and_scene_objects_start_in_the_load_frame()
    {
        RegisterTwo();
        // Starts at -1 so that an event that never fires cannot pass for a frame number.
        int completedAt = -1;
        AsyncOperation op = SceneManager.LoadSceneAsync("New");
        op.completed += _ => completedAt = Time.frameCount;
        Host.Step(2);
        Assert.Equal(1, completedAt);
        Assert.Contains("new:Start", Calls);
        Assert.Contains("new:Update", Calls);
        bool late = false;
        // A handler added after completion is called at once, so late subscribers don't wait
        // forever.
        op.completed += _ => late = true;
        Assert.True(late);
    }
}

public class SceneSwitchFlowTests : EngineTest
{
    /// <summary>
    /// Must sit on an object that outlives the load, because the coroutine runs across the moment
    /// the old scene is destroyed.
    /// </summary>
    public class Switcher : MonoBehaviour
    {
        public readonly List<float> Progress = new();
        public bool Finished;

        public System.Collections.IEnumerator Switch(string scene)
        {
            AsyncOperation op = SceneManager.LoadSceneAsync(scene);
            // Samples progress once per frame. The load completes in the frame after the request,
            // so the loop body runs once and records 0.
            while (!op.isDone)
            {
                Progress.Add(op.progress);
                yield return null;
            }
            // The loop ends without recording the finished value, so it is added here; the list
            // becomes 0, 1.
            Progress.Add(op.progress);
            yield return new WaitUntil(() => GameObject.Find("Level/Camera") is not null);
            // The survivor lives in another scene, so it is not among these roots and gets no
            // message.
            foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects())
                root.BroadcastMessage("OnGameLoaded");
            Finished = true;
        }
    }

    public class LevelItem : MonoBehaviour
    {
        public bool Loaded;
        /// <summary>
        /// Called by name through BroadcastMessage, so renaming it would silently break the
        /// notification. The item is a child of "Level", which means the message has to travel down
        /// from the root.
        /// </summary>
        private void OnGameLoaded() => Loaded = true;
    }

    [Fact]
    public void A_survivor_switches_scenes_reporting_progress_then_notifies_the_new_scene()
    {
        SceneManager.RegisterScene("Level", s =>
        {
            var level = new GameObject("Level");
            var cam = new GameObject("Camera");
            cam.transform.SetParent(level.transform);
            new GameObject("Item").AddComponent<LevelItem>().transform.SetParent(level.transform);
        });
        var director = new GameObject("[Director]");
        EngineObject.DontDestroyOnLoad(director);
        Switcher sw = director.AddComponent<Switcher>();
        sw.StartCoroutine(sw.Switch("Level"));
        Assert.True(Host.RunUntil(() => sw.Finished, 1f));
        Assert.Equal([0f, 1f], sw.Progress);
        Assert.True(GameObject.Find("Level/Item")!.GetComponent<LevelItem>()!.Loaded);
        Assert.Same(director, GameObject.Find("[Director]"));
    }
}
