using Shamble.Platform.Core;

namespace Shamble.Platform.Animation;

/// <summary>An animation state machine on its object, driven by bool and trigger parameters.</summary>
public sealed class Animator : Component
{
    public AnimatorController Controller { get; set; } = new();

    public bool ApplyRootMotion { get; set; }

    public float Speed { get; set; } = 1f;

    public string CurrentState => "";

    public void SetBool(string name, bool value)
    {
    }

    public bool GetBool(string name) => false;

    public void SetTrigger(string name)
    {
    }

    public void ResetTrigger(string name)
    {
    }

    public void Play(string state)
    {
    }

    public void AddEvent(string clip, float time, Action callback)
    {
    }
}
