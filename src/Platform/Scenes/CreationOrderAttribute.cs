namespace Platform;

/// <summary>
/// Order of a component class's creation step within one load: lower runs first, default 0.
/// Inherited by subclasses.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class CreationOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    private static readonly Dictionary<Type, int> Cache = [];

    internal static int Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var order))
            {
                var attribute = (CreationOrderAttribute?)GetCustomAttribute(type, typeof(CreationOrderAttribute), inherit: true);
                order = attribute?.Order ?? 0;
                Cache[type] = order;
            }
            return order;
        }
    }
}
