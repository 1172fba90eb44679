// Each test class may run beside the others: every test gets an engine context of its own.
[assembly: Doubleroll.Tests.Shared.EngineContextPerTest]
