namespace Platform;

/// <summary>A handle on an object or a class on the Android side; disposing it releases the handle.</summary>
public abstract class AndroidJavaObject : IDisposable
{
    /// <summary>True once the handle has been released.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Reads a static field of this class; a Java object comes back as a new handle, null as null.</summary>
    public T? GetStatic<T>(string fieldName) => Result<T>(GetStaticField(fieldName), fieldName);

    /// <summary>Calls an instance method and returns its result; a Java object comes back as a new handle.</summary>
    public T? Call<T>(string methodName, params object?[] args) => Result<T>(Invoke(methodName, isStatic: false, args), methodName);

    /// <summary>Calls an instance method whose result is not wanted; a returned handle is released at once.</summary>
    public void Call(string methodName, params object?[] args) => Discard(Invoke(methodName, isStatic: false, args));

    /// <summary>Calls a static method of this class and returns its result.</summary>
    public T? CallStatic<T>(string methodName, params object?[] args) => Result<T>(Invoke(methodName, isStatic: true, args), methodName);

    /// <summary>Calls a static method of this class whose result is not wanted.</summary>
    public void CallStatic(string methodName, params object?[] args) => Discard(Invoke(methodName, isStatic: true, args));

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Release();
    }

    protected abstract object? GetStaticField(string fieldName);

    protected abstract object? Invoke(string methodName, bool isStatic, object?[] args);

    /// <summary>Releases the Android-side reference; runs once.</summary>
    protected virtual void Release()
    {
    }

    private T? Result<T>(object? value, string member)
    {
        if (value is null) return default;
        if (value is T result) return result;
        Discard(value);
        throw new InvalidCastException($"{member} returned {value.GetType().Name}, not {typeof(T).Name}.");
    }

    private static void Discard(object? value) => (value as IDisposable)?.Dispose();

    private protected void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
