-- Entry module of the sample game; the game's scripts replace this.
function Main()
end
