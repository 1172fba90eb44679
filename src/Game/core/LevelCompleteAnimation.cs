using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

/// <summary>The animated level-complete banner: plays the animator's "Start" and "End" states.</summary>
public sealed class LevelCompleteAnimation : Component
{
    [SerializeField] private Animator? _animator = null;

    public void PlayStart(float speed) => Play("Start", speed);
    public void PlayEnd(float speed) => Play("End", speed);

    private void Play(string state, float speed)
    {
        if (_animator is null) return;
        _animator.Speed = speed;
        _animator.Play(state);
    }
}
