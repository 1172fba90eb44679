using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;

/// <summary>The animated level-complete banner: plays the animator's "Start" and "End" states and shows the stars won.</summary>
public sealed class LevelCompleteAnimation : Component
{
    [SerializeField] private Animator? _animator = null;
    [SerializeField] private Text? _stars = null;

    /// <summary>Shows <paramref name="stars"/> of <see cref="LevelStars.Max"/> on the banner.</summary>
    public void ShowStars(int stars)
    {
        if (_stars is not null) _stars.Value = LevelStars.Text(stars);
    }

    /// <summary>The star line as shown (empty without a star text).</summary>
    public string StarsShown => _stars?.Value ?? "";

    /// <summary>Plays the banner's "Start" state at <paramref name="speed"/> (1 = normal).</summary>
    public void PlayStart(float speed) => Play("Start", speed);
    /// <summary>Plays the banner's "End" state at <paramref name="speed"/> (1 = normal).</summary>
    public void PlayEnd(float speed) => Play("End", speed);

    private void Play(string state, float speed)
    {
        if (_animator is null) return;
        _animator.Speed = speed;
        _animator.Play(state);
    }
}
