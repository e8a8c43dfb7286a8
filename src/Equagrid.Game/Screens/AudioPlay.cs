using Equagrid.Engine;

namespace Equagrid.Screens;

/// <summary>The game's one sound-effect player; it survives scene loads, and a later copy removes itself.</summary>
public sealed class AudioPlay : Singleton<AudioPlay>
{
    public SoundClip? clickClip;
    public SoundClip? cellTouchClip;
    public SoundClip? txtTouchClip;
    public AudioSource? myAudio;

    protected override bool SurvivesSceneLoads => true;

    protected override void Start() => myAudio = GameObject.GetComponent<AudioSource>();

    public void PlayClick() => Play(clickClip);

    public void PlayCellTouchSound() => Play(cellTouchClip);

    public void PlayTxtTouchSound() => Play(txtTouchClip);

    /// <summary>Plays <paramref name="clip"/> once, unless the player turned the sound off.</summary>
    private void Play(SoundClip? clip)
    {
        if (clip is not null && Host.Options.Sound)
        {
            myAudio?.PlayOneShot(clip);
        }
    }

    /// <summary>A short, soft click: a decaying 1.8 kHz tone with a little noise on its attack, 40 ms long.</summary>
    public static SoundClip SynthesiseClick(int sampleRate = 48000)
    {
        var samples = new float[sampleRate * 40 / 1000];
        var noise = new Random(7);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / sampleRate;
            var envelope = MathF.Exp(-t * 140f);
            var tone = MathF.Sin(2 * MathF.PI * 1800f * t);
            var attack = i < sampleRate / 1000 ? ((float)noise.NextDouble() * 2) - 1 : 0;
            samples[i] = 0.35f * envelope * (tone + (0.5f * attack));
        }

        return new SoundClip("click", samples, sampleRate);
    }
}
