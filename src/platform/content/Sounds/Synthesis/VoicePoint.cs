namespace Zolta.Content;

/// <summary>
/// One point of a voice contour: at <paramref name="Time"/> seconds the voice has this vowel, pitch (Hz),
/// loudness (0..1) and breathiness (0 voiced .. 1 whispered, as an "h").
/// </summary>
public readonly record struct VoicePoint(float Time, Vowel Vowel, float Pitch, float Loudness, float Breath = 0.1f);
