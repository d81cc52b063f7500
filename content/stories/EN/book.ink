// The book in the waiting room: "The Keeper Made of Spare Parts".
// The game writes what the player wears into the player variables; the char variables dress the book's keeper.
VAR playerHeadIndex = 0
VAR playerHairIndex = 0
VAR playerBodyIndex = 0
VAR charHeadIndex = 0
VAR charBodyIndex = 0
VAR charHairIndex = 0
VAR enteredHole = false

# picture: arrival
The Keeper Made of Spare Parts.
Once there was a keeper who came to a lighthouse with nothing but a head.
It was not much of a head. It was pink and folded, like a thought put away in a hurry.
The boat left it on the rock and went home, because boats always do.
# picture: foghorn
On the rock stood a foghorn, old and green, and the foghorn spoke.
"A keeper?" it boomed. "You are mostly missing."
"I know," said the keeper. "I came early."
"Then we shall put you together," said the foghorn. "One piece at a time. I have a cupboard."
-> heads

== heads ==
# picture: heads
In the cupboard there was a shelf of heads, each one sitting in its own quiet.
"Choose," said the foghorn. "A keeper needs a head it can think in."
* [Keep the brain]
  ~ charHeadIndex = 0
  "I will keep mine," said the keeper. "All my memories are in it. Both of them."
  "Sentimental," said the foghorn. "Fine."
* [Take the rectangle]
  ~ charHeadIndex = 1
  {playerHeadIndex == 1: "You already have a rectangle," said the foghorn. "Greedy."}
  The rectangle was very tidy. Every thought in it had a corner to sit in.
* [Take the circle]
  ~ charHeadIndex = 2
  {playerHeadIndex == 2: "You already have a circle," said the foghorn. "Some keepers collect them."}
  The circle rolled its eyes, then rolled the rest of itself. It liked that.
* [Take the capsule]
  ~ charHeadIndex = 3
  {playerHeadIndex == 3: "Another capsule? You only have room for one," said the foghorn. "But I admire the ambition."}
  "Ah," said the foghorn, and its voice went soft. "The capsule. The last keeper had one just like it."
- -> bodies

== bodies ==
# picture: bodies
Next the foghorn opened a wardrobe, and in the wardrobe hung bodies, swaying a little, as if they were waiting for a bus.
* [No body, thank you]
  ~ charBodyIndex = 0
  "I will float," said the keeper. "Bodies are mostly for carrying heads about, and I can carry myself."
  "You will get cold feet," said the foghorn. "Well. You would, if you had any."
* [The small body]
  ~ charBodyIndex = 1
  {playerBodyIndex == 1: "You have one of those already," said the foghorn. "Do you keep a spare in your pocket?"}
  The small body was quick on the stairs and hid well behind the curtains. Keepers need both.
* [The medium body]
  ~ charBodyIndex = 2
  {playerBodyIndex == 2: "You already have a medium body," said the foghorn. "Greedy, but sensibly greedy."}
  "That one fits the door frames," said the foghorn. "The old keeper measured them himself."
* [The tall body]
  ~ charBodyIndex = 3
  {playerBodyIndex == 3: "Two tall bodies would reach the lamp without the stairs," said the foghorn. "Put it back."}
  The tall body could see over the rail and a good way out to sea. It bumped its head on everything. It did not mind.
- -> hair

== hair ==
# picture: hair
"And last," said the foghorn, "the finishing touch."
On a board by the window hung hairdos on pegs, like hats for people who had given up on hats.
* [No hair]
  ~ charHairIndex = 0
  "Bare is fine," said the keeper. "The wind up here would only argue with it."
* [The piggy tails]
  ~ charHairIndex = 1
  {playerHairIndex == 1: "You are wearing those already," said the foghorn. "Four tails is too many. Even for a pig."}
  The piggy tails bounced when the keeper nodded, so the keeper nodded at everything.
* [The moustache]
  ~ charHairIndex = 2
  {playerHairIndex == 2: "You already have a moustache," said the foghorn. "Greedy. Distinguished, but greedy."}
  The foghorn made a sound that was almost a sigh. "He wore it just so. Under the nose, where it belongs."
* [The baby curl]
  ~ charHairIndex = 3
  {playerHairIndex == 3: "One curl is charming," said the foghorn. "Two would be a spring. You have one."}
  The baby curl stood up on top of the head like a question nobody had asked yet.
- -> verdict

== verdict ==
# picture: keeper
The keeper stood in front of the foghorn, put together at last.
{
- charHeadIndex == 3 and charBodyIndex == 2 and charHairIndex == 2:
  The foghorn looked for a long time. "You look exactly like him," it said at last, very quietly for a foghorn.
  "Is that good?" asked the keeper.
  "It is a shape that fits the place," said the foghorn. "There is a hole in the wall upstairs that would know you."
- charHeadIndex == 3 or charBodyIndex == 2 or charHairIndex == 2:
  "A little of him," said the foghorn, "and a little of nobody. That is how keepers begin."
- else:
  "You look like nobody who was ever here," said the foghorn. "Good. The light likes a new face."
}
-> work

== work ==
# picture: lamp
So the keeper climbed the tower and learned the work.
It wound the lamp at dusk and let it sleep at dawn. It counted the ships, and when there were no ships it counted the waves, and when it lost count it began again.
It wrote in the log every evening: the wind, the weather, and "nothing happened", which is the best thing a lighthouse can write.
It never learned the name of whoever lit the lamp before it. It only knew that someone lit it again every day, and that now it was the one.
# picture: hole
One evening, sweeping, the keeper found a hole in the lighthouse floor. It was round and dark and smelled of rain.
-> hole

== hole ==
* (called) [Call down into it]
  "Hello?" called the keeper.
  "Hello?" said the hole, a little later, in the keeper's own voice, which was rude but not unfriendly.
  -> hole
* [Climb into the hole]
  ~ enteredHole = true
  -> well
* [Leave it alone]
  The keeper put the rug over it. Some holes are for later.
  {called: The hole said "hello" once more under the rug, and then it was quiet.}
  -> days

== well ==
# picture: well
Below the floor was the lighthouse's old cistern, a chasm of wet stone as tall as the tower is high.
At the bottom the keeper's head came loose, as heads sometimes do when no one is looking.
So the head went up alone. It hopped from ledge to ledge, and when it was tired it rested, and when it found a pill of lamp oil in a crack it ate it and hopped higher.
It fell down twice. Falling down is part of going up.
At the top it came out through a hole in a wardrobe, where the rest of the keeper was waiting, a little worried.
"Now you know the way," said the foghorn. "Every lighthouse has a way down. Most keepers never look."
-> days

== days ==
# picture: waiting
The days went by the way days go at a lighthouse: one wave at a time.
Boats came, or did not. The foghorn said what foghorns say. The keeper kept the light, and in between it kept itself company.
Sometimes it wrote letters to people far away, and sometimes the people wrote back. One day they wrote that they were coming.
And then it waited, which is most of the job.
-> END
