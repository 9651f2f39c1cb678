using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Blokari.Game.Tests.app;
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Vexel;

namespace Blokari.Game.Tests.framework;

/// <summary>
/// After a whole start with the economy on, a reset leaves every static field of the game as a reset before it left
/// it: a second world in the same process sees none of the first one's state.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class ProcessStaticsTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Statics that hold no player's or world's state, and why they may stay as a start left them.</summary>
    private static readonly Dictionary<string, string> Shared = new(StringComparer.Ordinal)
    {
        ["Blokari.Engine.Behaviour._overrides"] = "which hooks each component type overrides: a fact of the code",
        ["Blokari.Engine.PartSlots._count"] = "the slots of the world's part types, numbered once per process",
        ["Blokari.Engine.Platform.BackgroundFileWriter.<Shared>k__BackingField"] = "the one background writer; its queue is empty once flushed",
        ["Blokari.Engine.Resources.Templates.Registry"] = "view templates are code, registered under their paths",
        ["Blokari.Engine.World._current"] = "the thread's current world, replaced by the next world",
        ["Blokari.Protocol.ProtocolJson.<Options>k__BackingField"] = "serializer options, fixed once used",
        ["Vexel.Ads.AdJson.Options"] = "serializer options, fixed once used",
        ["Vexel.Config.ConfigJson.Options"] = "serializer options, fixed once used",
        ["Vexel.Device.NativeJson.Options"] = "serializer options, fixed once used",
        ["Vexel.PrefsInfoContext.<Default>k__BackingField"] = "serializer metadata, fixed once used",
        ["Vexel.WebRequestUtil.Http"] = "the shared HTTP connection pool",
        ["UtilTool.Runtime.AesUtil._defaults"] = "the cipher of the settings, configured again by every game scene from its own",
    };

    [Fact]
    public void A_reset_after_a_start_leaves_no_static_of_the_game_as_the_start_left_it()
    {
        Type[] types = GameTypes();
        foreach (Type t in types)
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        ProcessStatics.ResetForTests();
        Dictionary<string, object?> before = Snapshot(types);

        using (var kit = new LaunchKit(new() { ["Backend:Url"] = services.BaseUrl, ["Ads:Seed"] = "7" }, shipped: true))
        {
            kit.Until(() => LaunchKit.LanguageWindow is not null || LaunchKit.Game is not null, 60f, "the end of the launch");
            for (int i = 0; i < 60; i++)
                kit.Step();
        }
        Dictionary<string, object?> after = Snapshot(types);

        Assert.True(before.Count > 100, $"only {before.Count} statics were looked at");
        string[] kept = [.. before.Keys.Where(k => !Shared.ContainsKey(k) && !Equals(before[k], after[k])).Order(StringComparer.Ordinal)];
        Assert.True(kept.Length == 0, "Statics the reset leaves as the start left them:\n" + string.Join("\n", kept));
    }

    private static readonly Assembly[] Shipped =
        [typeof(ProcessStatics).Assembly, typeof(UtilTool.Runtime.TimeUtil).Assembly, typeof(Blokari.Engine.World).Assembly];

    /// <summary>The shipped types, with the closed singleton bases the managers derive from (their statics are per T).</summary>
    private static Type[] GameTypes()
    {
        Type[] own = [.. Shipped.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<', StringComparison.Ordinal))];
        IEnumerable<Type> bases = own.SelectMany(t => Chain(t.BaseType)).Where(t => t.IsConstructedGenericType && Shipped.Contains(t.Assembly));
        return [.. own.Concat(bases).Distinct()];
    }

    private static IEnumerable<Type> Chain(Type? t)
    {
        for (; t is not null; t = t.BaseType)
            yield return t;
    }

    private static Dictionary<string, object?> Snapshot(Type[] types)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (Type t in types)
        {
            foreach (FieldInfo f in t.GetFields(Statics))
            {
                if (f.IsLiteral)
                    continue;
                values[$"{t.FullName}.{f.Name}"] = Shape(f.GetValue(null));
            }
        }
        return values;
    }

    /// <summary>
    /// What is compared: a value as it is, a collection by its count (its contents are state), an object by its type
    /// and its own fields one level down (a holder changed in place, or replaced by one that is not fresh).
    /// </summary>
    private static object? Shape(object? value, bool deep = true) => value switch
    {
        null => null,
        string or ValueType => value,
        ICollection c => ("count", c.Count),
        Delegate or Type or Assembly => new Identity(value),
        _ when deep => (value.GetType(), string.Join("|", value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.Name + "=" + Shape(f.GetValue(value), deep: false)))),
        _ => new Identity(value),
    };

    private sealed record Identity(object Value)
    {
        public override string ToString() => "#" + RuntimeHelpers.GetHashCode(Value).ToString(System.Globalization.CultureInfo.InvariantCulture);

        public bool Equals(Identity? other) => other is not null && ReferenceEquals(Value, other.Value);
        public override int GetHashCode() => RuntimeHelpers.GetHashCode(Value);
    }
}
