// Every test here is a process test (it starts the game): the quick loop
// leaves them out with --filter "Category!=Window&Category!=Process".
[assembly: AssemblyTrait("Category", "Process")]
