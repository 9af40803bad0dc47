
using TileBlast.Engine.Core;

namespace TileBlast.Protocol.Native;

/// <summary>
/// An object on the native side of the platform: methods called by name with plain arguments (integers, floats,
/// booleans, texts) and plain results; <see cref="GetStatic"/> and <see cref="CallStatic"/> reach the object's class.
/// </summary>
public interface INativeObject
{
    string ClassName { get; }
    object? Call(string method, params object?[] args);
    object? CallStatic(string method, params object?[] args);
    object? GetStatic(string field);
}

/// <summary>The native side itself: classes found by name and objects constructed by class name.</summary>
public interface INativeRuntime
{
    /// <summary>A class by name, as an object whose static fields and methods can be reached; null when missing.</summary>
    INativeObject? FindClass(string className);
    /// <summary>A new object of the class; null when the class is missing.</summary>
    INativeObject? Construct(string className, params object?[] args);
    /// <summary>Called once when the runtime is installed, with the one channel through which it may answer.</summary>
    void Attach(NativeMessageChannel channel);
}

/// <summary>
/// The bridge between the game and the native side. One runtime is installed at a time; it alone holds the channel
/// that delivers text messages to named game objects (the SDK's answers). Game code has no way to post to those objects:
/// a callback that does not arrive through the installed runtime's channel is refused by its receiver.
/// </summary>
public static class NativeBridge
{
    private static INativeRuntime? _runtime;
    private static NativeMessageChannel? _channel;

    public static bool HasRuntime => _runtime is not null;
    public static INativeRuntime? Runtime => _runtime;

    /// <summary>True only while the installed runtime's message is being delivered to its receiver.</summary>
    public static bool IsDeliveringFromHost { get; internal set; }

    /// <summary>Installs the native side; a previous one loses its channel.</summary>
    public static void Install(INativeRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _channel?.Revoke();
        // Native objects found through the previous side belong to it.
        androidSDKInterface.ForgetNativeObjects();
        _runtime = runtime;
        _channel = new NativeMessageChannel();
        runtime.Attach(_channel);
    }

    /// <summary>Removes the native side (tests, a full restart).</summary>
    public static void Uninstall()
    {
        _channel?.Revoke();
        _channel = null;
        androidSDKInterface.ForgetNativeObjects();
        _runtime = null;
        IsDeliveringFromHost = false;
    }

    public static INativeObject? FindClass(string className) => _runtime?.FindClass(className);
    public static INativeObject? Construct(string className, params object?[] args) => _runtime?.Construct(className, args);
}

/// <summary>
/// The native side's road into the game: a text message to the method of a named object, delivered on the main thread
/// on a later frame. Only the runtime that was installed holds one; a revoked channel delivers nothing.
/// </summary>
public sealed class NativeMessageChannel
{
    private volatile bool _revoked;

    internal NativeMessageChannel() { }

    public bool IsRevoked => _revoked;

    internal void Revoke() => _revoked = true;

    /// <summary>Posts the message; safe to call from any thread.</summary>
    public void Send(string objectName, string method, string? text)
    {
        if (_revoked) return;
        MainThread.Post(() => Deliver(objectName, method, text));
    }

    private void Deliver(string objectName, string method, string? text)
    {
        if (_revoked) return;
        var target = GameObject.Find(objectName);
        if (target is null)
        {
            SafeLog.Warning($"native message to a missing object: {objectName}.{method}");
            return;
        }
        var was = NativeBridge.IsDeliveringFromHost;
        NativeBridge.IsDeliveringFromHost = true;
        try
        {
            target.SendMessage(method, text);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            SafeLog.HookFailure(e.InnerException, $"native message {objectName}.{method}");
        }
        catch (Exception e)
        {
            SafeLog.HookFailure(e, $"native message {objectName}.{method}");
        }
        finally
        {
            NativeBridge.IsDeliveringFromHost = was;
        }
    }
}
