using Croc.TestKit;

// Tests run in parallel, except the classes that touch the game's statics (QuestManager.ins,
// GlobalConditionC.freezeAll ...): those are in the serial collection below, which runs after the parallel
// tests, one test at a time. The statics are per process, so two such tests at once would share them.
[assembly: GameStaticsGuard]

namespace Croc.Game.Tests;

[CollectionDefinition(GameStaticsProbe.Collection, DisableParallelization = true)]
public sealed class GameStaticsCollection;
