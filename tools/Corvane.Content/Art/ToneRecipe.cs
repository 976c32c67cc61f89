using Corvane.Engine.Audio;

namespace Corvane.Content.Art;

/// <summary>
/// A sound made by the tool from a "*.tone.json" file: a sequence of sine notes with a short fade at each end,
/// <c>{"sampleRate": 22050, "volume": 0.3, "notes": [{"frequency": 440, "seconds": 0.5}, {"frequency": 0, "seconds": 0.25}]}</c>
/// (frequency 0 is a rest).
/// </summary>
public sealed class ToneRecipe
{
    public int SampleRate { get; set; } = 22050;
    public float Volume { get; set; } = 0.3f;
    public List<Note> Notes { get; set; } = [];

    public sealed class Note
    {
        public float Frequency { get; set; }
        public float Seconds { get; set; }
    }

    /// <exception cref="FormatException">The recipe is not valid.</exception>
    public static byte[] RenderWav(string json)
    {
        var r = ImageRecipe.Read<ToneRecipe>(json);
        if (r.SampleRate is < 8000 or > 48000 || r.Notes.Count == 0 || r.Notes.Any(n => n.Seconds <= 0 || n.Seconds > 60))
        {
            throw new FormatException("needs a sample rate of 8000 to 48000 and notes of 0 to 60 seconds");
        }
        var samples = new List<float>();
        foreach (var note in r.Notes)
        {
            var count = (int)(note.Seconds * r.SampleRate);
            var fade = Math.Min(count / 4, r.SampleRate / 100);
            for (var i = 0; i < count; i++)
            {
                var envelope = Math.Min(1f, Math.Min(i, count - 1 - i) / (float)Math.Max(1, fade));
                samples.Add(note.Frequency <= 0 ? 0 : r.Volume * envelope * MathF.Sin(2 * MathF.PI * note.Frequency * i / r.SampleRate));
            }
        }
        return WavEncoder.Encode(samples.ToArray(), r.SampleRate);
    }
}
