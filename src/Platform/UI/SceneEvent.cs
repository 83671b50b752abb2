using System.Reflection;
using System.Text.Json;

namespace Platform.UI;

/// <summary>
/// A listener list that a scene can wire: ordered entries of a component and a method, then the listeners
/// added by code. Raising calls them all in that order; a failing listener ends the raise.
/// </summary>
public sealed class SceneEvent
{
    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private SceneEventEntry[] entries;
    private Action[] listeners = [];

    public SceneEvent() : this([])
    {
    }

    public SceneEvent(IEnumerable<SceneEventEntry> entries)
    {
        this.entries = entries.ToArray();
        foreach (var entry in this.entries)
        {
            if (FindMethod(entry.Target.GetType(), entry.Method) is null)
                throw new ArgumentException($"{entry.Target.GetType().Name} has no method '{entry.Method}' without parameters.", nameof(entries));
        }
    }

    /// <summary>The scene-wired entries, in order.</summary>
    public IReadOnlyList<SceneEventEntry> Entries => entries;

    /// <summary>How many listeners a raise would call.</summary>
    public int Count => entries.Length + listeners.Length;

    /// <summary>Adds a code listener at the end; safe from any thread.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Swap(ref listeners, current => [.. current, listener]);
    }

    /// <summary>Removes the last equal code listener; safe from any thread.</summary>
    public void RemoveListener(Action listener) => Swap(ref listeners, current =>
    {
        var index = Array.LastIndexOf(current, listener);
        return index < 0 ? current : [.. current[..index], .. current[(index + 1)..]];
    });

    /// <summary>Removes every listener added by code; the scene-wired entries stay.</summary>
    public void RemoveAllListeners() => Interlocked.Exchange(ref listeners, []);

    /// <summary>Removes the scene-wired entries and the code listeners.</summary>
    public void Clear()
    {
        Interlocked.Exchange(ref entries, []);
        RemoveAllListeners();
    }

    public void Invoke()
    {
        var wired = Volatile.Read(ref entries);
        var coded = Volatile.Read(ref listeners);
        foreach (var entry in wired)
        {
            // A destroyed target has nothing left to run.
            if (!entry.Target.IsAlive) continue;
            var method = FindMethod(entry.Target.GetType(), entry.Method)!;
            try
            {
                method.Invoke(entry.Target, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
        foreach (var listener in coded) listener();
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(name, MethodFlags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null) return method;
        }
        return null;
    }

    private static void Swap<T>(ref T[] field, Func<T[], T[]> change)
    {
        while (true)
        {
            var current = Volatile.Read(ref field);
            var next = change(current);
            if (ReferenceEquals(next, current) || ReferenceEquals(Interlocked.CompareExchange(ref field, next, current), current)) return;
        }
    }

    /// <summary>Reads the scene form: [{"target": {"ref": "id", "component": "Type"}, "method": "Name"}, ...].</summary>
    internal static object? Read(JsonElement value, ISceneReadContext context, string path)
    {
        if (value.ValueKind == JsonValueKind.Null) return new SceneEvent();
        if (value.ValueKind != JsonValueKind.Array) throw context.Error(path, "expected a list of listeners");
        var entries = new List<SceneEventEntry>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            var itemPath = $"{path}[{index++}]";
            if (item.ValueKind != JsonValueKind.Object) throw context.Error(itemPath, "a listener is an object with 'target' and 'method'");
            foreach (var property in item.EnumerateObject())
            {
                if (property.Name is not ("target" or "method")) throw context.Error($"{itemPath}.{property.Name}", "unknown listener key");
            }
            if (!item.TryGetProperty("target", out var target)) throw context.Error(itemPath, "the listener names no target");
            if (!item.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String)
                throw context.Error(itemPath, "the listener names no method");
            var component = (Component)context.Convert(target, typeof(Component), $"{itemPath}.target")!;
            var name = method.GetString()!;
            if (FindMethod(component.GetType(), name) is null)
                throw context.Error($"{itemPath}.method", $"{component.GetType().Name} has no method '{name}' without parameters");
            entries.Add(new SceneEventEntry(component, name));
        }
        return new SceneEvent(entries);
    }
}
