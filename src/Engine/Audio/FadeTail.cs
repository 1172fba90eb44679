namespace Doubleroll.Engine.Audio;

/// <summary>
/// The end of a sound that was cut while it played (stopped, restarted, or its voice taken by
/// another): it goes on for <see cref="Frames"/> frames with its gain falling in a straight line
/// to zero, so the cut is no jump in the wave (a click) however loud the sound was. Audio thread.
/// </summary>
internal struct FadeTail
{
    /// <summary>Frames of the fade: 3 ms at 48 kHz.</summary>
    public const int Frames = 144;

    private AudioClip? _clip;
    private double _position;
    private double _step;
    private bool _loop;
    private float _gain;
    private int _left;

    /// <summary>A fade is under way.</summary>
    public readonly bool Active => _left > 0;

    /// <summary>Starts the fade of a sound at its position, playback step (clip frames per output frame) and the gain it played at. A fade under way is dropped (it has faded for part of its time already).</summary>
    public void Begin(AudioClip clip, double position, double step, bool loop, float gain)
    {
        if (!(gain > 0f) || !(step >= 0) || !double.IsFinite(position))
        {
            _left = 0;
            return;
        }
        _clip = clip;
        _position = position;
        _step = step;
        _loop = loop;
        _gain = gain;
        _left = Frames;
    }

    /// <summary>Adds the next part of the fade to a stereo block, at <paramref name="scale"/> (0 leaves it unheard); the fade ends with the clip or at zero gain.</summary>
    public void Mix(Span<float> block, float scale)
    {
        if (_left <= 0 || _clip is null) return;
        int n = Math.Min(_left, block.Length / AudioMixer.Channels);
        float step = -_gain / _left;
        bool still = ClipRenderer.Render(_clip, ref _position, _step, _loop, block[..(n * AudioMixer.Channels)], _gain * scale, add: true, step * scale);
        _gain += step * n;
        _left -= n;
        if (!still || _left <= 0)
        {
            _left = 0;
            _clip = null;
        }
    }
}
