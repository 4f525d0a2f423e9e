/// <summary>An editor annotation that asks for a field to be hooked up to a component on the same object; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutohookAttribute : Attribute
{
}
