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

    public static IEnumerator Fall(Behaviour body, SkinnedModel? skin, bool optimizeDeath, Template? deadEffect, Template? sfxDead, Template? bloodSplash) =>
        new Falling().Begin(body, skin, optimizeDeath, deadEffect, sfxDead, bloodSplash);

    /// <summary>
    /// <see cref="Fall"/> written out step by step, so a minion that falls life after life runs
    /// every fall in the same object.
    /// </summary>
    public sealed class Falling : KeptRoutine
    {
        private Behaviour? _body;
        private SkinnedModel? _skin;
        private bool _optimizeDeath;
        private Template? _deadEffect;
        private Template? _sfxDead;
        private Template? _bloodSplash;
        private float _elapsed;

        public Falling Begin(Behaviour body, SkinnedModel? skin, bool optimizeDeath, Template? deadEffect, Template? sfxDead, Template? bloodSplash)
        {
            (_body, _skin, _optimizeDeath, _deadEffect, _sfxDead, _bloodSplash) = (body, skin, optimizeDeath, deadEffect, sfxDead, bloodSplash);
            _elapsed = 0f;
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            var body = _body!;
            var world = body.World;
            var t = body.Transform;
            switch (Step)
            {
                case 0:
                    Step = 1;
                    return true; // a frame after the death
                case 1:
                    if (!_optimizeDeath && _deadEffect != null)
                        world.Instantiate(_deadEffect, t.Position + new Vector3(0f, 0.5f, 0f), t.Rotation);
                    if (_sfxDead != null)
                        world.Instantiate(_sfxDead, t.Position, t.Rotation);
                    if (_bloodSplash != null)
                        world.Instantiate(_bloodSplash, t.Position + new Vector3(0f, 0.07f, 0f), BiteEffects.BloodRotation);
                    if (_skin != null)
                        _skin.Visible = false;
                    world.Release(body.GameObject, SinkSeconds);
                    Step = 2;
                    goto case 2;
                case 2:
                    if (_elapsed >= SinkSeconds)
                    {
                        Step = 3;
                        return false;
                    }
                    float dt = world.Clock.DeltaTime;
                    t.Translate(new Vector3(0f, -dt, 0f));
                    _elapsed += dt;
                    return true;
                default:
                    return false;
            }
        }
    }
}
