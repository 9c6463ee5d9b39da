// Every test here is a window test (a real window under a display): the quick loop
// leaves them out with --filter "Category!=Window&Category!=Process".
[assembly: AssemblyTrait("Category", "Window")]
