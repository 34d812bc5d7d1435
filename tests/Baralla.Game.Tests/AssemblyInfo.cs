// The game keeps some state in statics shared by a runtime (won-card lists, the translation map); tests
// that build runtimes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
