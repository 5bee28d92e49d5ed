// The engine's world, the packaged resources and the window are process-wide: the tests that use them share the
// collection of GpuCollection, which runs by itself. Every other class (child programs in folders of their own,
// pure parsing) has a collection of its own; those run side by side first.
