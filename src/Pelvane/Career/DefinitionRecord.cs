namespace Pelvane;

/// <summary>An authored record. Its asset name is unique among records of its kind and is part of storage keys.</summary>
public abstract class DefinitionRecord
{
    public string name = "";

    public override string ToString() => name;
}
