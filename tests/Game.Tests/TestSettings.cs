// The game keeps process-wide values (the chosen stage, the party screen's slot, the class-wide
// tables); tests that set them must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
