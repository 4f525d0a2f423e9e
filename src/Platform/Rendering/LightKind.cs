/*
 * Tells how a light shines; Light.MainOf picks only among directional ones.
 */
namespace Engine.Rendering;

public enum LightKind { Directional }
