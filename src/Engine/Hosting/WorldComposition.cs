using Blokari.Engine.Animation;
using Blokari.Engine.Audio;
using Blokari.Engine.Input;
using Blokari.Engine.Platform;
using Blokari.Engine.Resources;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Blokari.Engine.Hosting;

/// <summary>
/// The one place a world is put together: its systems, each kept as a part the world finds by type, and
/// what its quitting saves. Both hosts make their worlds here; nothing joins a world while a frame runs it.
/// </summary>
public static class WorldComposition
{
    public static World Create(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var world = new World(services);
        world.AddPart(world.AddSystem(new ResourceManager(world)));
        world.AddPart(world.AddSystem(new TweenSystem(world)));
        world.AddPart(world.AddSystem(new AnimatorSystem()));
        world.AddPart(world.AddSystem(new AudioSystem(world)));

        var ui = world.AddPart(new UIWorld(world));
        var queue = world.AddPart(new InputQueue());
        var keyboard = world.AddPart(new KeyboardState());
        var activity = world.AddPart(new InputActivity(world.Time));
        world.AddPart(world.AddSystem(new EventSystem(world, queue, keyboard, ui, activity)));
        world.AddSystem(ui.Layout);

        // The engine's settings are written when the application quits, as a player's preferences would be.
        world.Quitting += services.SaveSettingsIfLoaded;
        return world;
    }
}
