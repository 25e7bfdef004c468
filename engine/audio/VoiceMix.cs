namespace Forecourt.Engine;

/// <summary>
/// How a voice sounds right now: linear volume (source volume × mixer group gains × listener volume ×
/// distance attenuation; 0 when muted), pitch (playback speed, 1 = normal) and stereo pan (-1 left .. 1 right).
/// </summary>
public readonly record struct VoiceMix(float Volume, float Pitch, float Pan);
