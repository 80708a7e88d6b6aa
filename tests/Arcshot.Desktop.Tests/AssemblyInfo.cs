// Tests that run the game as a child process run side by side: each has its own data folder and its
// own hidden window on the shared display, and plays no sound. Tests that open a window or run the
// engine in this process share the InProcess collection and run one after another (alongside the
// child-process ones); tests that change this process's environment, which every child process
// inherits, are in the Alone collection and run by themselves after the rest.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]

namespace Arcshot.Desktop.Tests;

/// <summary>A window or the engine in the test process itself: one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class InProcess { public const string Name = "in-process window"; }

/// <summary>Changes the process environment that child processes inherit: run with nothing else.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone { public const string Name = "changes the environment"; }
