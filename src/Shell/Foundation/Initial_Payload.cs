using Platform;

/// <summary>
/// A keyed record of values handed along with popups and clicks. Shared by reference, never copied;
/// a key once added stays for the record's life.
/// </summary>
public class Initial_Payload
{
    private readonly Dictionary<Initial_EPayloadKey, object?> parameters = [];

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any earlier value; returns this record.</summary>
    public Initial_Payload AddParam<T>(Initial_EPayloadKey key, T value)
    {
        parameters[key] = value;
        return this;
    }

    /// <summary>
    /// The value under <paramref name="key"/> read as a <typeparamref name="T"/>; <paramref name="defaultValue"/>
    /// when the key is absent, or, with an error line, when the value cannot be read as that type.
    /// </summary>
    public T GetParam<T>(Initial_EPayloadKey key, T defaultValue)
    {
        try
        {
            return parameters.TryGetValue(key, out var stored) ? Read<T>(stored) : defaultValue;
        }
        catch (Exception ex)
        {
            Log.Error(">>> Event Payload Exception " + ex);
            return defaultValue;
        }
    }

    private static T Read<T>(object? stored)
    {
        var asked = typeof(T);
        var plain = Nullable.GetUnderlyingType(asked) ?? asked;
        if (stored is null)
        {
            if (!asked.IsValueType || plain != asked) return default!;
            throw new InvalidCastException($"An empty value cannot be read as {asked}.");
        }
        var storedType = stored.GetType();
        // A plain value is never read as an object type other than object itself, even one it implements.
        var fits = asked.IsValueType || asked == typeof(object) || !storedType.IsValueType;
        if (fits && stored is T value) return value;
        // An enumeration member counts as a value of its underlying integer type, either way round.
        if (asked.IsValueType && (storedType.IsEnum || plain.IsEnum) && Underlying(storedType) == Underlying(plain))
        {
            var converted = plain.IsEnum ? Enum.ToObject(plain, stored) : Convert.ChangeType(stored, plain);
            if (converted is T same) return same;
        }
        throw new InvalidCastException($"A value of type {stored.GetType()} cannot be read as {asked}.");
    }

    private static Type Underlying(Type type) => type.IsEnum ? Enum.GetUnderlyingType(type) : type;
}
