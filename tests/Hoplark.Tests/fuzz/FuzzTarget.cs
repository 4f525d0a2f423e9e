namespace Hoplark.Tests.Fuzz;

/// <summary>One parser or store under fuzzing: how a damaged input is made, and what must hold once it was read.</summary>
public sealed class FuzzTarget(string name, Func<Mutator, byte[]> nextInput, Func<byte[], string> check, Action cleanup = null)
{
    public string Name { get; } = name;

    /// <summary>A damaged copy of one of the target's seeds (files the code itself wrote).</summary>
    public byte[] NextInput(Mutator mutator) => nextInput(mutator);

    /// <summary>Reads the input the way the app does; null when every promise held, else what broke.</summary>
    public string Check(byte[] input) => check(input);

    public void Cleanup() => cleanup?.Invoke();

    public override string ToString() => Name;
}
