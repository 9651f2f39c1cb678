/*
 * Fixes ModelCloud as the IRemoteBase implementation; each call constructs another instance.
 */
namespace Vexel.Config;

public static class RemoterFactory
{
    public static IRemoteBase CreateRemoter() => new ModelCloud();
}
