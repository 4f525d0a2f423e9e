/// <summary>A template screen no code opens.</summary>
public sealed partial class LevelSelectScreen : UI.Screen
{
}
