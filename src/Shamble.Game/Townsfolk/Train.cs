using System.Collections;
using Shamble.Game.City;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Townsfolk;

/// <summary>
/// The train on the railway along the city's east edge. Every <see cref="Interval"/> seconds the
/// crossings start flashing and the horn sounds; <see cref="WarningTime"/> seconds later the train
/// runs the whole track at <see cref="Speed"/> and leaves it again. Its body is a
/// <see cref="TrainCollider"/>. Between runs it waits off the far end of the track.
/// </summary>
public sealed class Train : Behaviour
{
    /// <summary>Seconds between two switchings of the crossing lights.</summary>
    public const float FlashEvery = 0.35f;

    private static readonly WaitForSeconds FlashWait = new(FlashEvery);

    public SplinePath? Track;
    public float Speed = 24f;
    public float Interval = 45f;
    public float FirstRunAfter = 25f;
    public float WarningTime = 4f;

    /// <summary>The lamps of the crossings: they flash in turn while the train comes and passes.</summary>
    public MeshRenderer[] CrossingLights = [];
    public Material LightOn = new("CrossingLit", new Color(1f, 0.15f, 0.1f)) { Emission = new Color(1f, 0.1f, 0.05f) };
    public Material LightOff = new("CrossingDark", new Color(0.25f, 0.08f, 0.08f));

    /// <summary>The crossings are flashing: the train is coming or passing.</summary>
    public bool Warning { get; private set; }

    /// <summary>The train is on the track.</summary>
    public bool Running { get; private set; }

    /// <summary>How far along the track the front of the train is.</summary>
    public float Distance { get; private set; }

    public override void Start()
    {
        Park();
        StartCoroutine(Timetable());
    }

    private IEnumerator Timetable()
    {
        yield return new WaitForSeconds(MathF.Max(0f, FirstRunAfter - WarningTime));
        while (true)
        {
            Warning = true;
            GameSounds.Play(World, GameSound.TrainHorn, Transform.Position);
            StartCoroutine(Flash());
            yield return new WaitForSeconds(WarningTime);
            Running = true;
            float length = Track.Alive() ? Track!.Length : 0f;
            for (Distance = 0f; Distance < length; Distance += Speed * Time.DeltaTime)
            {
                Place(Distance);
                yield return null;
            }
            Running = false;
            Warning = false;
            Park();
            yield return new WaitForSeconds(MathF.Max(0f, Interval - WarningTime));
        }
    }

    private IEnumerator Flash()
    {
        bool even = false;
        while (Warning)
        {
            even = !even;
            for (int i = 0; i < CrossingLights.Length; i++)
                if (CrossingLights[i].Alive())
                    CrossingLights[i].Material = (i % 2 == 0) == even ? LightOn : LightOff;
            yield return FlashWait;
        }
        foreach (var light in CrossingLights)
            if (light.Alive())
                light.Material = LightOff;
    }

    /// <summary>Below the far end of the track, out of everyone's way and sight.</summary>
    private void Park()
    {
        Place(Track.Alive() ? Track!.Length : 0f);
        Transform.Position -= new System.Numerics.Vector3(0f, ParkDepth, 0f);
    }

    /// <summary>How deep under the track the train waits between runs.</summary>
    public const float ParkDepth = 30f;

    private void Place(float distance)
    {
        if (!Track.Alive())
            return;
        Transform.SetPositionAndRotation(Track!.GetPoint(distance), Track.GetRotation(distance));
    }
}
