/*
 * Checks how StorageValue and ObservableValue store a value and notify subscribers. A normal write
 * stores first, then raises OnChanged with the old and new values; StorageValue also passes a
 * context argument and sets a dirty flag. Silent sets store without raising, and manual triggers
 * raise without storing. Each test subscribes a recording handler, performs the writes and
 * compares what was recorded.
 */
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public class StorageValueTests : GameTest
{
    [Fact]
    public void EveryWriteRaisesAndMarksDirtyEvenWhenEqual()
    {
        var v = new StorageValue<int>(3);
        var events = new List<(int, int, object?)>();
        v.OnChanged += (o, n, a) => events.Add((o, n, a));

        v.Value = 3;
        v.SetValue(3, "ctx");

        // Writing an equal value is not filtered out. A write through the property carries a null
        // context, SetValue the one it was given.
        Assert.Equal(new[] { (3, 3, (object?)null), (3, 3, (object?)"ctx") }, events);
        Assert.True(v.IsDirty(false));
    }

    [Fact]
    public void SubscribersSeeTheNewValueAlreadyStored()
    {
        var v = new StorageValue<string>("a");
        string? seen = null;
        v.OnChanged += (_, _, _) => seen = v.Value;
        v.Value = "b";
        // The value is stored before the event is raised, so a handler reading it back sees "b",
        // not "a".
        Assert.Equal("b", seen);
    }

    [Fact]
    public void SilentSetNeitherRaisesNorTouchesDirty()
    {
        var v = new StorageValue<int>();
        var raised = 0;
        v.OnChanged += (_, _, _) => raised++;

        v.SlientSetValue(4);
        Assert.False(v.IsDirty(false));

        v.Value = 5;
        v.SlientSetValue(6);
        // The silent set leaves the flag as it was: clean above, and still dirty here from the
        // normal write of 5.
        Assert.True(v.IsDirty(false));
        Assert.Equal(6, v.Value);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void IsDirtyClearsOnlyWhenAsked()
    {
        var v = new StorageValue<long>();
        v.ManualMarkDirty();
        Assert.True(v.IsDirty(false));
        Assert.True(v.IsDirty(false));
        // Passing true returns the flag as it was and then clears it, so this call still reports
        // true and the next one false.
        Assert.True(v.IsDirty(true));
        Assert.False(v.IsDirty(false));
    }

    [Fact]
    public void ManualTriggerRaisesWithoutStoring()
    {
        var v = new StorageValue<int>(3);
        (int, int, object?)? got = null;
        v.OnChanged += (o, n, a) => got = (o, n, a);

        v.ManualTriggerOnChange(true, 5, "x");

        // The event pairs the stored 3 with the passed 5, while the value and the dirty flag stay
        // untouched.
        Assert.Equal((3, 5, (object?)"x"), got);
        Assert.Equal(3, v.Value);
        Assert.False(v.IsDirty(false));
    }

    [Fact]
    public void AFailingSubscriberDoesNotReachTheWriterNorStopTheOthers()
    {
        var stored = new StorageValue<int>();
        var observed = new ObservableValue<int>();
        var later = 0;
        // The throwing handler is subscribed first on purpose; handlers run in order, so the
        // second one shows that the rest still run.
        stored.OnChanged += (_, _, _) => throw new InvalidOperationException("subscriber");
        stored.OnChanged += (_, _, _) => later++;
        observed.OnChanged += (_, _) => throw new InvalidOperationException("subscriber");
        observed.OnChanged += (_, _) => later++;

        stored.Value = 1;
        observed.Value = 1;

        // One surviving handler on each of the two values makes 2.
        Assert.Equal(2, later);
        Assert.Equal(1, stored.Value);
        Assert.True(stored.IsDirty(false));
    }

    [Fact]
    public void TextFormsAndEquality()
    {
        Assert.Equal("Storage Value - 42", new StorageValue<int>(42).ToString());
        Assert.Equal("Observable Value - 42", new ObservableValue<int>(42).ToString());
        Assert.True(new StorageValue<string>("ab").Equals(new StorageValue<string>("a" + "b")));
        // Strings compare by content, but List has no value equality, so two empty lists differ.
        Assert.False(new StorageValue<List<int>>(new List<int>()).Equals(new StorageValue<List<int>>(new List<int>())));
    }

    [Fact]
    public void DisposeDropsSubscribersAndTheVisitorCollectsValues()
    {
        var visitor = new StorageValueVisitor();
        // Passing the visitor to the constructor registers the value in its list, in order of
        // construction.
        var a = new StorageValue<int>(visitor);
        var b = new StorageValue<bool>(true, visitor);
        var raised = 0;
        a.OnChanged += (_, _, _) => raised++;

        foreach (var d in visitor.disposableList)
        {
            d.Dispose();
        }

        // Disposing removes the subscribers but leaves the value usable: the write is stored and
        // nobody is told.
        a.Value = 9;
        Assert.Equal(0, raised);
        Assert.Equal(9, a.Value);
        Assert.Equal(new IDisposable[] { a, b }, visitor.disposableList);
    }

    [Fact]
    public void ObservableManualTriggerAndSilentSet()
    {
        var v = new ObservableValue<float>(1f);
        var events = new List<(float, float)>();
        v.OnChanged += (o, n) => events.Add((o, n));

        v.SlientSetValue(2f);
        v.ManualTriggerOnChange(true, 7f);
        v.ManualTriggerOnChange();

        // The silent set to 2 raised nothing. The first trigger reports the stored 2 and the
        // passed 7; the one without arguments reports the stored value on both sides.
        Assert.Equal(new[] { (2f, 7f), (2f, 2f) }, events);
        Assert.Equal(2f, v.Value);
    }
}
