/*
 * Defines small managers and services, then checks when their singletons are created, replaced and
 * released. MonoSingleton types live on scene objects: they appear on first use or, with the awake
 * attribute, when a scene object wakes, and they go when released or destroyed. Singleton types
 * are plain objects built through a non-public constructor, and ExternalSingleton holds an object
 * that registers itself. Counters and the order list are static and outlive a single test, so most
 * checks compare with a value read just before the action.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class PlainManager : MonoSingleton<PlainManager>
{
    public static int Created;
    public static int Released;

    protected override void OnCreate()
    {
        base.OnCreate();
        Created++;
    }

    protected override void OnRelease()
    {
        base.OnRelease();
        Released++;
    }
}

/// <summary>
/// With this attribute the instance comes from an object waking in the scene; reading Instance does
/// not create one.
/// </summary>
[MonoSingletonAssignWhenAwake]
public class SceneBoundManager : MonoSingleton<SceneBoundManager>
{
    public static int Released;

    protected override void OnRelease() => Released++;
}

/// <summary>
/// Names the template this manager is to be made from. The test registers one that lacks the
/// component in order to reach the error path.
/// </summary>
[MonoSingletonFromResource("NoComponentTemplate")]
public class TemplateManager : MonoSingleton<TemplateManager>
{
}

public class ReleaseOrderA : MonoSingleton<ReleaseOrderA>
{
    /// <summary>
    /// Both ReleaseOrder classes write to this one list, so it shows their relative order; clear it
    /// before use.
    /// </summary>
    public static readonly List<string> Order = new();

    protected override void OnRelease() => Order.Add("A");
}

public class ReleaseOrderB : MonoSingleton<ReleaseOrderB>
{
    protected override void OnRelease() => ReleaseOrderA.Order.Add("B");
}

public sealed class PlainService : Singleton<PlainService>
{
    public static int Created;

    /// <summary>
    /// Must stay non-public: Singleton refuses a type that offers only a public constructor, as
    /// PublicOnly shows.
    /// </summary>
    private PlainService()
    {
    }

    protected override void OnCreate() => Created++;
}

[SingletonThreadSafelyObject]
public sealed class LockedService : Singleton<LockedService>
{
    public static int Created;

    private LockedService()
    {
    }

    /// <summary>
    /// Interlocked keeps the count exact if several threads were to build at once; a plain
    /// increment could lose one and hide a second build.
    /// </summary>
    protected override void OnCreate() => Interlocked.Increment(ref Created);
}

public sealed class PublicOnly : Singleton<PublicOnly>
{
    public PublicOnly()
    {
    }
}

/// <summary>
/// ExternalSingleton accepts a type only with this attribute; NotMarked lacks it and is rejected in
/// Initialize.
/// </summary>
[ExternalSingletonIgnoreCreate]
public sealed class SceneController : MonoBehaviour
{
    /// <summary>
    /// Registration follows the object's life: waking installs it as the instance, and being
    /// destroyed clears it again.
    /// </summary>
    protected override void Awake() => ExternalSingleton<SceneController>.Initialize(this);

    protected override void OnDestroy() => ExternalSingleton<SceneController>.Release();
}

public sealed class NotMarked
{
}

public class SingletonTests : CoreEngineTest
{
    [Fact]
    public void FirstUseMakesOneNamedObjectThatSurvivesSceneLoads()
    {
        var a = PlainManager.Instance;
        var b = PlainManager.Instance;
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal("[PlainManager]", a!.gameObject.name);
        Assert.True(PlainManager.Available);

        SceneManager.RegisterScene("Other", _ => { });
        // Loading another scene must leave the manager alive, and a later read must not make a
        // second one.
        SceneManager.LoadScene("Other");
        Host.Step(2);
        Assert.Same(a, PlainManager.Instance);
        Assert.True(a.IsAlive());
    }

    [Fact]
    public void ReleaseRunsOnReleaseOnceAndStaysReleasedUntilReset()
    {
        var first = PlainManager.Instance!;
        var released = PlainManager.Released;
        PlainManager.Release();
        Host.Step();

        Assert.Equal(released + 1, PlainManager.Released);
        Assert.False(first.IsAlive());
        // After a release, reading Instance gives null instead of building a new manager, so late
        // callers cannot revive it.
        Assert.Null(PlainManager.Instance);
        Assert.False(PlainManager.Available);

        // ResetSingleton lifts the released state, and the next read then builds a fresh object.
        PlainManager.ResetSingleton();
        var second = PlainManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void DestroyingTheObjectReleasesForGood()
    {
        var m = PlainManager.Instance!;
        var released = PlainManager.Released;
        // Destroying the object from outside takes the same path as Release: OnRelease runs once
        // and Instance stays null.
        EngineObject.Destroy(m.gameObject);
        Host.Step();
        Assert.Equal(released + 1, PlainManager.Released);
        Assert.Null(PlainManager.Instance);
    }

    [Fact]
    public void AssignWhenAwakeIsNeverCreatedOnDemand()
    {
        Assert.Null(SceneBoundManager.Instance);
        // The null result alone would not show an object created and then left behind, so the
        // scene is searched too.
        Assert.Null(GameObject.Find("[SceneBoundManager]"));
    }

    [Fact]
    public void SceneBoundManagerIsReplacedByTheNextObjectThatWakes()
    {
        var first = new GameObject("scene1").AddComponent<SceneBoundManager>();
        Assert.Same(first, SceneBoundManager.Instance);

        var released = SceneBoundManager.Released;
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Equal(released + 1, SceneBoundManager.Released);
        Assert.Null(SceneBoundManager.Instance);

        // Unlike PlainManager, this type needs no ResetSingleton after its object is destroyed;
        // the next one to wake takes over.
        var second = new GameObject("scene2").AddComponent<SceneBoundManager>();
        Assert.Same(second, SceneBoundManager.Instance);
    }

    [Fact]
    public void AStrayObjectGoingAwayDoesNotReleaseTheCurrentInstance()
    {
        var old = new GameObject("old").AddComponent<SceneBoundManager>();
        // The second object to wake replaces the first as the instance, which leaves "old" as a
        // stray.
        var current = new GameObject("new").AddComponent<SceneBoundManager>();
        var released = SceneBoundManager.Released;

        EngineObject.DestroyImmediate(old.gameObject);

        // Destroying a component that is not the current instance must neither clear the instance
        // nor call OnRelease.
        Assert.Same(current, SceneBoundManager.Instance);
        Assert.Equal(released, SceneBoundManager.Released);

        var plain = PlainManager.Instance!;
        // For a manager made on demand the first instance wins, so the added component is the
        // stray here.
        EngineObject.DestroyImmediate(new GameObject("stray").AddComponent<PlainManager>());
        Assert.Same(plain, PlainManager.Instance);
    }

    [Fact]
    public void ATemplateWithoutTheComponentLogsAndMakesNothing()
    {
        Resources.RegisterTemplate("NoComponentTemplate", () => new GameObject("NoComponentTemplate"));
        Assert.Null(TemplateManager.Instance);
        // The logged text is the constant followed by the template name, and no manager is
        // returned.
        Assert.Contains(Errors, e => e == MonoSingleton<TemplateManager>.kMissingComponentError + "NoComponentTemplate");
    }

    [Fact]
    public void ReleaseAllFollowsTheOrderOfFirstUse()
    {
        ReleaseOrderA.Order.Clear();
        // B is used before A, against their order of declaration, so the expected result can only
        // come from first use.
        _ = ReleaseOrderB.Instance;
        _ = ReleaseOrderA.Instance;
        MonoSingletonTypes.ReleaseAll();
        Assert.Equal(new[] { "B", "A" }, ReleaseOrderA.Order);
        // Positions are compared instead of the whole list because other manager types may be
        // registered too.
        Assert.True(MonoSingletonTypes.Types.ToList().IndexOf(typeof(ReleaseOrderB)) <
                    MonoSingletonTypes.Types.ToList().IndexOf(typeof(ReleaseOrderA)));
    }

    [Fact]
    public void PlainSingletonIsRebuiltAfterRelease()
    {
        var first = PlainService.Instance;
        var created = PlainService.Created;
        PlainService.Release();
        Assert.False(PlainService.Available);
        // No reset is needed here: a plain singleton is rebuilt by the next read after a release.
        var second = PlainService.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(created + 1, PlainService.Created);
    }

    [Fact]
    public void ALockedSingletonIsBuiltOnceAcrossThreads()
    {
        var seen = new LockedService[8];
        Parallel.For(0, seen.Length, i => seen[i] = LockedService.Instance);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        // An absolute count works because no other test touches LockedService.
        Assert.Equal(1, LockedService.Created);
    }

    [Fact]
    public void APublicConstructorIsRefused()
    {
        var e = Assert.Throws<MissingMethodException>(() => PublicOnly.Instance);
        Assert.Equal("Does not found the Non-Public Constructor method at " + typeof(PublicOnly).FullName + " !", e.Message);
    }

    [Fact]
    public void ExternalSingletonFollowsItsSceneObject()
    {
        // Clears whatever may be registered, so the null check below does not depend on earlier
        // state.
        ExternalSingleton<SceneController>.Release();
        Assert.Null(ExternalSingleton<SceneController>.Instance);
        var c = new GameObject("ctl").AddComponent<SceneController>();
        Assert.Same(c, ExternalSingleton<SceneController>.Instance);
        EngineObject.DestroyImmediate(c.gameObject);
        Assert.Null(ExternalSingleton<SceneController>.Instance);
        Assert.Throws<NotSupportedException>(() => ExternalSingleton<NotMarked>.Initialize(new NotMarked()));
    }
}
