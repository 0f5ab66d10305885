using Xunit;

// Raylib keeps one window and one sound device per process: the tests of this assembly open
// them one after another, never two at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
