using System.Runtime.CompilerServices;
using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>
/// The process-wide bus. A key is an enumeration value together with its enumeration type, so equal numbers
/// of different enumerations never meet. Payloads are untyped. Main thread only; the registry has no lock.
/// </summary>
public static class Message
{
    private static readonly Dictionary<MsgKey, Action<object?>[]> Registry = new();

    static Message() => ProcessStatics.Register(Registry.Clear);

    /// <summary>
    /// Calls the key's listeners in the order they were added. The list is taken as it is when the send
    /// starts: listeners added or removed meanwhile take effect from the next send. A listener that throws
    /// ends the send and the exception reaches the sender.
    /// </summary>
    public static void Send<TEnum>(TEnum type, object? param = null) where TEnum : struct, Enum
    {
        MainThreadCheck.Assert(nameof(Message));
        if (!Registry.TryGetValue(MsgKey.Of(type), out var listeners)) return;
        for (int i = 0; i < listeners.Length; i++) listeners[i](param);
    }

    /// <summary>Appends a listener; adding the same one twice makes it heard twice per send.</summary>
    public static void AddListener<TEnum>(TEnum type, Action<object?> listener) where TEnum : struct, Enum
    {
        MainThreadCheck.Assert(nameof(Message));
        ArgumentNullException.ThrowIfNull(listener);
        var key = MsgKey.Of(type);
        // Lists are replaced, never changed in place, so a send in progress keeps the list it started with.
        if (Registry.TryGetValue(key, out var old))
        {
            var grown = new Action<object?>[old.Length + 1];
            Array.Copy(old, grown, old.Length);
            grown[old.Length] = listener;
            Registry[key] = grown;
        }
        else
        {
            Registry[key] = [listener];
        }
    }

    /// <summary>Removes the last registration equal to the listener (same owner and handler); an empty key is dropped.</summary>
    public static void RemoveListener<TEnum>(TEnum type, Action<object?> listener) where TEnum : struct, Enum
    {
        MainThreadCheck.Assert(nameof(Message));
        var key = MsgKey.Of(type);
        if (listener is null || !Registry.TryGetValue(key, out var old)) return;
        int index = Array.LastIndexOf(old, listener);
        if (index < 0) return;
        if (old.Length == 1)
        {
            Registry.Remove(key);
            return;
        }
        var shrunk = new Action<object?>[old.Length - 1];
        Array.Copy(old, 0, shrunk, 0, index);
        Array.Copy(old, index + 1, shrunk, index, old.Length - index - 1);
        Registry[key] = shrunk;
    }

    /// <summary>How many registrations the key has; 0 when the key is absent.</summary>
    public static int ListenerCount<TEnum>(TEnum type) where TEnum : struct, Enum
        => Registry.TryGetValue(MsgKey.Of(type), out var listeners) ? listeners.Length : 0;

    private readonly record struct MsgKey(Type EnumType, long Value)
    {
        public static MsgKey Of<TEnum>(TEnum value) where TEnum : struct, Enum => new(typeof(TEnum), ToInt64(value));

        // Reads the enumeration's number without boxing; the size test folds away per enumeration.
        private static long ToInt64<TEnum>(TEnum value) where TEnum : struct, Enum
        {
            if (Unsafe.SizeOf<TEnum>() == 1) return Unsafe.As<TEnum, byte>(ref value);
            if (Unsafe.SizeOf<TEnum>() == 2) return Unsafe.As<TEnum, short>(ref value);
            if (Unsafe.SizeOf<TEnum>() == 4) return Unsafe.As<TEnum, int>(ref value);
            return Unsafe.As<TEnum, long>(ref value);
        }
    }
}
