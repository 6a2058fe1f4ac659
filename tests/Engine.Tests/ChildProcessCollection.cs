namespace BusBay.Engine.Tests;

/// <summary>
/// The tests that start child processes run by themselves, after the others. A child starts as a copy of this
/// process, open files and all, and holds what this process had open until it turns into the program it runs: a
/// moment, which a busy machine stretches. Meanwhile the locks on those files are the child's too, so a test that
/// closed its store and opened it again at that moment found its folder "in use by another copy of the game".
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChildProcessCollection
{
    public const string Name = "Tests that start child processes";
}
