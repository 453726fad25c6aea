[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Cubrava.Testing.UndeclaredErrorsAfterTest]
