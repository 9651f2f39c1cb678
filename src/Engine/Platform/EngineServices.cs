namespace Blokari.Engine.Platform;

/// <summary>The platform services a host hands to its world.</summary>
public sealed partial class EngineServices
{
    public EngineLog Log { get; init; } = new();
}
