using System.Collections;
using System.Numerics;
using Shamble.Platform.Core;
using Shamble.Platform.Maths;

namespace Shamble.Game.Horde;

/// <summary>
/// The fall of a shot or blown-up member of the horde, a zombie or a shaman alike. A frame after
/// the death: a puff of dust (left out when many fall at once), its cry and a pool of blood where
/// it stood; the body disappears, sinks for half a second and goes (a minion is kept to stand up
/// again as the next one).
/// </summary>
public static class HordeDeath
{
    /// <summary>Seconds the body sinks before it goes.</summary>
    public const float SinkSeconds = 0.5f;

    public static IEnumerator Fall(Behaviour body, SkinnedModel? skin, bool optimizeDeath, Template? deadEffect, Template? sfxDead, Template? bloodSplash)
    {
        yield return null;

        var world = body.World;
        var t = body.Transform;
        if (!optimizeDeath && deadEffect != null)
            world.Instantiate(deadEffect, t.Position + new Vector3(0f, 0.5f, 0f), t.Rotation);
        if (sfxDead != null)
            world.Instantiate(sfxDead, t.Position, t.Rotation);
        if (bloodSplash != null)
            world.Instantiate(bloodSplash, t.Position + new Vector3(0f, 0.07f, 0f), BiteEffects.BloodRotation);
        if (skin != null)
            skin.Visible = false;
        world.Release(body.GameObject, SinkSeconds);

        float elapsed = 0f;
        while (elapsed < SinkSeconds)
        {
            float dt = world.Clock.DeltaTime;
            t.Translate(new Vector3(0f, -dt, 0f));
            elapsed += dt;
            yield return null;
        }
    }
}
