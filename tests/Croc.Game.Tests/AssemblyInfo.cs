// Game components keep static instances and flags (QuestManager.ins, GlobalConditionC.freezeAll ...):
// run this assembly's tests one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
