/*
 * Tracks timeline playback: Advance works only while Playing, and Resume only from Paused.
 */
namespace Engine.Animation;

public enum TimelinePlayState { Stopped, Playing, Paused }
