using System.Reflection;

namespace Blokari.Game.Tests.Surface;

/// <summary>
/// The type and member names the game's design fixes, looked up by string: an IDE rename or a "remove unused"
/// that changes one of them fails here. The list is DesignedNames.txt beside this file ("Type.Member", or a single name
/// that is a type or a member of one).
/// </summary>
public sealed class DesignedNamesTests
{
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy;

    private static readonly Assembly[] Shipped =
    [
        typeof(GameMain.Common.Scripts.AppMgr).Assembly,
        typeof(Blokari.Protocol.OPERATION).Assembly,
        typeof(Blokari.Engine.World).Assembly,
        typeof(Blokari.NativeDesktop.NativePlatform).Assembly,
    ];

    [Fact]
    public void Every_designed_name_is_found_as_written()
    {
        string[] names = [.. File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Surface", "DesignedNames.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'))];
        ILookup<string, Type> types = Shipped.SelectMany(a => a.GetTypes()).ToLookup(SimpleName, StringComparer.Ordinal);

        string[] missing = [.. names.Where(name => !Found(types, name))];

        Assert.True(names.Length > 300, $"only {names.Length} names are pinned");
        Assert.True(missing.Length == 0, "Names the design fixes that are gone or renamed:\n" + string.Join("\n", missing));
    }

    [Theory]
    [InlineData("PrefsManager.ManualySave", true)]
    [InlineData("PrefsManager.ManuallySave", false)]
    [InlineData("LangProxy.Instance", true)]
    [InlineData("MonoSingleton", true)]
    [InlineData("NoSuchType.Anything", false)]
    public void A_name_is_found_on_its_type_or_a_base_and_only_as_spelt(string name, bool found)
        => Assert.Equal(found, Found(Shipped.SelectMany(a => a.GetTypes()).ToLookup(SimpleName, StringComparer.Ordinal), name));

    private static bool Found(ILookup<string, Type> types, string name)
    {
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        // A single name is a type, or a member (a field, an enumeration value, a method …) of one.
        if (dot < 0)
            return types.Contains(name) || types.Any(g => g.Any(t => t.GetMember(name, Everything | BindingFlags.DeclaredOnly).Length > 0));
        string member = name[(dot + 1)..];
        return types[name[..dot]].Any(t => HasMember(t, member));
    }

    private static bool HasMember(Type type, string member)
    {
        // Private members of a base are not flattened; walk the chain.
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (t.GetMember(member, Everything).Length > 0)
                return true;
        }
        return false;
    }

    private static string SimpleName(Type t) => t.Name.Split('`')[0];
}
