/// <summary>Marks a field as a localisation key for the editor; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TextLookupAttribute : Attribute
{
    public string filter;
    public bool useSubmenus;

    public TextLookupAttribute(string filter = "", bool useSubmenus = true)
    {
        this.filter = filter;
        this.useSubmenus = useSubmenus;
    }
}
