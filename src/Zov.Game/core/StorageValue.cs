/*
 * Wraps single values so that other code can watch them change. StorageValue adds a dirty flag for
 * its owner to read and clear, and can join a visitor's list for disposal; ObservableValue has
 * just the event. Setting Value stores it first and then raises OnChanged through
 * Subscribers.RaiseEach. Dispose only drops the handlers, so the value can still be read and set.
 */
namespace Zov.Game.Core;

/// <summary>Collects the stored values made with it so that their owner can dispose them at once.</summary>
public class StorageValueVisitor
{
    public readonly List<IDisposable> disposableList = new(512);

    public void Visit<T>(StorageValue<T> value) => disposableList.Add(value);
}

/// <summary>A saved value with a change event (old, new, argument) and a dirty flag.</summary>
public class StorageValue<T> : IEquatable<StorageValue<T>>, IDisposable
{
    private T mValue;
    private bool mIsDirty;

    public StorageValue(StorageValueVisitor? visitor = null)
        : this(default!, visitor)
    {
    }

    public StorageValue(T value, StorageValueVisitor? visitor = null)
    {
        mValue = value;
        // Runs before the constructor body of a derived class, so a visitor should store the value
        // here and not use it yet.
        visitor?.Visit(this);
    }

    public event Action<T, T, object?>? OnChanged;

    public virtual T Value
    {
        get => mValue;
        set => SetValue(value, null);
    }

    /// <summary>
    /// There is no equality test: setting an equal value also marks it dirty and raises the event.
    /// Handlers already see the new Value. If the first of two handlers answers a change from 1 to
    /// 2 by setting 3, the second hears (2, 3) before (1, 2).
    /// </summary>
    public StorageValue<T> SetValue(T value, object? arg)
    {
        var old = mValue;
        mValue = value;
        mIsDirty = true;
        Raise(old, value, arg);
        return this;
    }

    /// <summary>
    /// Neither raises the event nor marks the value dirty; a caller that needs the flag adds
    /// ManualMarkDirty.
    /// </summary>
    public virtual StorageValue<T> SlientSetValue(T value)
    {
        mValue = value;
        return this;
    }

    /// <summary>
    /// Reports without storing and leaves the dirty flag alone: with 5 held, a plain call reports
    /// (5, 5), and one with true and 8 reports (5, 8) while Value stays 5.
    /// </summary>
    public virtual StorageValue<T> ManualTriggerOnChange(bool hasNewValue = false, T newValue = default!, object? arg = null)
    {
        Raise(mValue, hasNewValue ? newValue : mValue, arg);
        return this;
    }

    public virtual StorageValue<T> ManualMarkDirty()
    {
        mIsDirty = true;
        return this;
    }

    public void ClearIsDirty() => mIsDirty = false;

    /// <summary>
    /// Returns the state from before the clearing, so the owner can test and reset in one call.
    /// </summary>
    public bool IsDirty(bool clearDirtyState)
    {
        var dirty = mIsDirty;
        if (clearDirtyState)
        {
            mIsDirty = false;
        }

        return dirty;
    }

    public bool Equals(StorageValue<T>? other) =>
        other != null && EqualityComparer<T>.Default.Equals(mValue, other.mValue);

    public override bool Equals(object? obj) => obj is StorageValue<T> other && Equals(other);

    /// <summary>
    /// Follows the held value, so do not change an instance while it is a key in a hash table.
    /// </summary>
    public override int GetHashCode() => mValue is null ? 0 : EqualityComparer<T>.Default.GetHashCode(mValue);

    public override string ToString() => string.Format("Storage Value - {0}", mValue);

    public virtual void Dispose() => OnChanged = null;

    /// <summary>
    /// The arguments travel in a tuple so that the static lambda captures nothing.
    /// </summary>
    private void Raise(T old, T value, object? arg) =>
        Subscribers.RaiseEach(OnChanged, (old, value, arg), static (h, a) => h(a.old, a.value, a.arg));
}

/// <summary>A value with a change event (old, new) that is not saved.</summary>
public class ObservableValue<T> : IEquatable<ObservableValue<T>>, IDisposable
{
    private T mValue;

    public ObservableValue()
        : this(default!)
    {
    }

    public ObservableValue(T value) => mValue = value;

    public event Action<T, T>? OnChanged;

    public virtual T Value
    {
        get => mValue;
        // Like StorageValue, raises the event even when the new value equals the old one.
        set
        {
            var old = mValue;
            mValue = value;
            Raise(old, value);
        }
    }

    public virtual void SlientSetValue(T value) => mValue = value;

    public virtual void ManualTriggerOnChange(bool hasNewValue = false, T newValue = default!) =>
        Raise(mValue, hasNewValue ? newValue : mValue);

    public bool Equals(ObservableValue<T>? other) =>
        other != null && EqualityComparer<T>.Default.Equals(mValue, other.mValue);

    public override bool Equals(object? obj) => obj is ObservableValue<T> other && Equals(other);

    public override int GetHashCode() => mValue is null ? 0 : EqualityComparer<T>.Default.GetHashCode(mValue);

    public override string ToString() => string.Format("Observable Value - {0}", mValue);

    public virtual void Dispose() => OnChanged = null;

    private void Raise(T old, T value) =>
        Subscribers.RaiseEach(OnChanged, (old, value), static (h, a) => h(a.old, a.value));
}

internal static class Subscribers
{
    /// <summary>
    /// Calls each subscriber on its own: one that fails is logged and never stops the writer or
    /// the subscribers after it.
    /// </summary>
    public static void RaiseEach<TDelegate, TArgs>(TDelegate? handlers, TArgs args, Action<TDelegate, TArgs> call)
        where TDelegate : Delegate
    {
        if (handlers == null)
        {
            return;
        }

        // The invocation list is fixed when the raise begins: a handler added or removed by
        // another handler takes effect from the next raise.
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                call((TDelegate)d, args);
            }
            catch (Exception e)
            {
                EngineBridge.LogError(e.ToString());
            }
        }
    }
}
