using System.Numerics;
using MutantSiege.Platform;

/// <summary>Drifts the home screen's camera slowly from side to side so the yard behind the menu feels alive.</summary>
public class BackdropSway : Component
{
    public float amplitude = 0.6f;
    public float period = 14f;

    private Vector3 _origin;
    private Quaternion _rotation;

    protected override void OnStart()
    {
        _origin = Transform.Position;
        _rotation = Transform.Rotation;
    }

    protected override void OnUpdate()
    {
        float phase = GameTime.Now * MathF.Tau / period;
        Transform.Position = _origin + new Vector3(MathF.Sin(phase) * amplitude, MathF.Sin(phase * 0.5f) * 0.1f, 0f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(phase) * 0.04f) * _rotation;
    }
}
