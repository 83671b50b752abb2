using Platform;

/// <summary>
/// A stand-in for the Android platform that records every call, keeps every handle it hands out
/// and can be told to fail at one call or to have no launch intent.
/// </summary>
internal sealed class RecordingAndroidBridge : IAndroidBridge
{
    public const int ProcessId = 4242;

    public List<string> Calls { get; } = [];

    public List<object?[]> Arguments { get; } = [];

    public List<RecordedHandle> Handles { get; } = [];

    /// <summary>The recorded call (as it appears in <see cref="Calls"/>) that throws instead of answering.</summary>
    public string? FailAt { get; set; }

    public bool HasLaunchIntent { get; set; } = true;

    public AndroidJavaObject OpenClass(string className)
    {
        Record($"open {className}", []);
        return NewHandle(className);
    }

    internal RecordedHandle NewHandle(string name)
    {
        var handle = new RecordedHandle(this, name);
        Handles.Add(handle);
        return handle;
    }

    internal void Record(string call, object?[] args)
    {
        Calls.Add(call);
        Arguments.Add(args);
        if (call == FailAt) throw new InvalidOperationException($"bridge failed at {call}");
    }

    internal sealed class RecordedHandle(RecordingAndroidBridge bridge, string name) : AndroidJavaObject
    {
        public string Name { get; } = name;

        protected override object? GetStaticField(string fieldName)
        {
            bridge.Record($"{Name}.{fieldName}", []);
            return fieldName == "currentActivity" ? bridge.NewHandle("activity") : null;
        }

        protected override object? Invoke(string methodName, bool isStatic, object?[] args)
        {
            Assert.False(IsDisposed, $"{Name} was used after its release");
            var shown = string.Join(", ", args.Select(static a => a is RecordedHandle h ? h.Name : a is int i ? $"0x{i:X}" : a?.ToString()));
            bridge.Record($"{Name}{(isStatic ? "::" : ".")}{methodName}({shown})", args);
            return methodName switch
            {
                "getPackageManager" => bridge.NewHandle("packageManager"),
                "getLaunchIntentForPackage" => bridge.HasLaunchIntent ? bridge.NewHandle("intent") : null,
                "setFlags" => bridge.NewHandle("intent (from setFlags)"),
                "myPid" => ProcessId,
                _ => null,
            };
        }
    }
}
