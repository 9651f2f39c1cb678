using Blokari.Engine;

namespace Vexel.UI;

/// <summary>Turns its object in fixed steps, like a loading spinner's spokes: 30° at a time, 12 steps a second.</summary>
public sealed class StepSpinner : Behaviour
{
    public float stepDegrees = 30f;
    public float stepsPerSecond = 12f;

    private float _elapsed;

    protected override void OnEnable() => _elapsed = 0f;

    protected override void Update()
    {
        int stepsPerTurn = Math.Max(1, (int)MathF.Round(360f / stepDegrees));
        // Kept within one turn, so that the clock stays precise however long it spins.
        _elapsed = (_elapsed + World.Time.unscaledDeltaTime) % (stepsPerTurn / stepsPerSecond);
        int steps = (int)(_elapsed * stepsPerSecond);
        // Clockwise on screen: negative angles with y up.
        transform.localRotationZ = -steps * stepDegrees;
    }
}
