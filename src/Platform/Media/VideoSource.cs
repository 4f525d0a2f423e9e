/*
 * Values for VideoPlayer.Source, which starts as Url, not the zero value.
 */
namespace Engine.Media;

public enum VideoSource
{
    Clip = 0,
    Url = 1,
}
