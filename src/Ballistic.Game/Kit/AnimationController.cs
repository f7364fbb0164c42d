using System.Collections;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Animator operations for scene wiring: triggers, bools and floats named by <see cref="AnimationParameters"/>,
/// and fades of animator layer 1 over 0.3 seconds. Fades started close together both run; the later one
/// finishes last. Without an animator on its object it does nothing, with one warning.
/// </summary>
public sealed class AnimationController : Component
{
    public const int FADE_LAYER = 1;
    public const float FADE_DURATION = 0.3f;

    private static readonly string[] s_names = Enum.GetNames<AnimationParameters>();
    private static readonly AnimationParameters[] s_values = Enum.GetValues<AnimationParameters>();

    private Animator? animator;
    private bool _warned;

    public Animator? Animator => animator;

    protected override void Start() => animator = GetComponent<Animator>();

    private static string NameOf(AnimationParameters state)
    {
        int i = Array.IndexOf(s_values, state);
        return i >= 0 ? s_names[i] : state.ToString();
    }

    private Animator? Ready()
    {
        if (animator is not null && !animator.IsDestroyed) return animator;
        if (!_warned) Debug.LogWarning("AnimationController on " + name + " has no animator.");
        _warned = true;
        return null;
    }

    public void ActivateTrigger(AnimationParameters state) => Ready()?.SetTrigger(NameOf(state));

    public void SetBool(AnimationParameters state, bool value) => Ready()?.SetBool(NameOf(state), value);

    public void SetFloat(AnimationParameters state, float value) => Ready()?.SetFloat(NameOf(state), value);

    public void IncreaseWeight() => StartFade(1f);

    public void DecreaseWeight() => StartFade(0f);

    private void StartFade(float target)
    {
        if (Ready() is { } a) StartRoutine(Fade(a, target));
    }

    private static IEnumerator Fade(Animator a, float target)
    {
        float start = a.GetLayerWeight(FADE_LAYER);
        float timer = 0f;
        while (timer < FADE_DURATION)
        {
            timer += Time.deltaTime;
            a.SetLayerWeight(FADE_LAYER, start + (target - start) * Math.Min(timer / FADE_DURATION, 1f));
            yield return null;
        }
    }
}
