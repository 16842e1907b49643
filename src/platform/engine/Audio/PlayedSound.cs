namespace Zolta.Engine;

/// <summary>One voice started on a <see cref="RecordingAudioBackend"/>, as it was at its start.</summary>
public readonly record struct PlayedSound(int Voice, string ClipName, AudioClip Clip, float Gain, float Pan, float Pitch, bool Loop, double Time);
