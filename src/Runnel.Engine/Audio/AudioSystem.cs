namespace Runnel.Engine;

/// <summary>Plays one-shots through the host's audio backend.</summary>
public sealed class AudioSystem
{
}
