namespace Game;

/// <summary>The one-number callback the app's helper answers a dialog through.</summary>
public sealed class NativeCallbackInterface
{
    private Action<int>? _callback;

    public NativeCallbackInterface(Action<int>? callback) => _callback = callback;

    /// <summary>The helper's answer: calls the callback when there is one.</summary>
    public void Callback(int code) => _callback?.Invoke(code);

    public void SetCallback(Action<int>? callback) => _callback = callback;
}
