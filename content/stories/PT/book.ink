// O livro da sala de espera: "O Faroleiro Feito de Peças Soltas".
// O jogo escreve nas variáveis do jogador o que ele veste; as variáveis char vestem o faroleiro do livro.
VAR playerHeadIndex = 0
VAR playerHairIndex = 0
VAR playerBodyIndex = 0
VAR charHeadIndex = 0
VAR charBodyIndex = 0
VAR charHairIndex = 0
VAR enteredHole = false

# picture: arrival
O Faroleiro Feito de Peças Soltas.
Era uma vez um faroleiro que chegou a um farol só com uma cabeça.
Não era grande coisa de cabeça. Era cor-de-rosa e dobrada, como um pensamento guardado à pressa.
O barco deixou-o no rochedo e voltou para casa, porque os barcos voltam sempre.
# picture: foghorn
No rochedo havia uma buzina de nevoeiro, velha e verde, e a buzina falou.
"Um faroleiro?", trovejou. "Falta-te quase tudo."
"Eu sei", disse o faroleiro. "Cheguei cedo."
"Então vamos montar-te", disse a buzina. "Uma peça de cada vez. Tenho um armário."
-> heads

== heads ==
# picture: heads
No armário havia uma prateleira de cabeças, cada uma sentada no seu próprio silêncio.
"Escolhe", disse a buzina. "Um faroleiro precisa de uma cabeça onde pensar."
* [Ficar com o cérebro]
  ~ charHeadIndex = 0
  "Fico com a minha", disse o faroleiro. "Tem cá dentro todas as minhas memórias. As duas."
  "Sentimental", disse a buzina. "Está bem."
* [Levar o retângulo]
  ~ charHeadIndex = 1
  {playerHeadIndex == 1: "Já tens um retângulo", disse a buzina. "Guloso."}
  O retângulo era muito arrumado. Cada pensamento tinha um canto onde se sentar.
* [Levar o círculo]
  ~ charHeadIndex = 2
  {playerHeadIndex == 2: "Já tens um círculo", disse a buzina. "Há faroleiros que fazem coleção."}
  O círculo revirou os olhos, e depois revirou o resto. Gostou.
* [Levar a cápsula]
  ~ charHeadIndex = 3
  {playerHeadIndex == 3: "Outra cápsula? Só tens lugar para uma", disse a buzina. "Mas admiro a ambição."}
  "Ah", disse a buzina, e a voz ficou-lhe macia. "A cápsula. O último faroleiro tinha uma igualzinha."
- -> bodies

== bodies ==
# picture: bodies
A seguir a buzina abriu um guarda-roupa, e no guarda-roupa estavam pendurados corpos, a balançar um pouco, como quem espera o autocarro.
* [Sem corpo, obrigado]
  ~ charBodyIndex = 0
  "Eu flutuo", disse o faroleiro. "Os corpos servem sobretudo para levar cabeças de um lado para o outro, e eu levo-me sozinho."
  "Vais ficar com os pés frios", disse a buzina. "Bem. Ficavas, se tivesses pés."
* [O corpo pequeno]
  ~ charBodyIndex = 1
  {playerBodyIndex == 1: "Já tens um desses", disse a buzina. "Guardas um de reserva no bolso?"}
  O corpo pequeno era rápido nas escadas e escondia-se bem atrás das cortinas. Um faroleiro precisa das duas coisas.
* [O corpo médio]
  ~ charBodyIndex = 2
  {playerBodyIndex == 2: "Já tens um corpo médio", disse a buzina. "Guloso, mas com juízo."}
  "Esse cabe nas portas", disse a buzina. "Foi o antigo faroleiro que as mediu."
* [O corpo alto]
  ~ charBodyIndex = 3
  {playerBodyIndex == 3: "Dois corpos altos chegavam à lâmpada sem escadas", disse a buzina. "Volta a pendurá-lo."}
  O corpo alto via por cima do corrimão e bem longe, mar adentro. Batia com a cabeça em tudo. Não se importava.
- -> hair

== hair ==
# picture: hair
"E por fim", disse a buzina, "o toque final."
Num quadro junto à janela havia penteados pendurados em cabides, como chapéus para quem desistiu de chapéus.
* [Sem cabelo]
  ~ charHairIndex = 0
  "Careca está bem", disse o faroleiro. "O vento aqui em cima só ia discutir com ele."
* [As marias-chiquinhas]
  ~ charHairIndex = 1
  {playerHairIndex == 1: "Já estás a usar umas", disse a buzina. "Quatro rabichos é demais. Até para um porco."}
  As marias-chiquinhas saltavam quando o faroleiro acenava com a cabeça, por isso o faroleiro acenava a tudo.
* [O bigode]
  ~ charHairIndex = 2
  {playerHairIndex == 2: "Já tens um bigode", disse a buzina. "Guloso. Distinto, mas guloso."}
  A buzina fez um som que era quase um suspiro. "Ele usava-o assim mesmo. Debaixo do nariz, que é onde deve estar."
* [O caracol de bebé]
  ~ charHairIndex = 3
  {playerHairIndex == 3: "Um caracol tem graça", disse a buzina. "Dois eram uma mola. Tu já tens um."}
  O caracol de bebé ficou em pé no alto da cabeça, como uma pergunta que ainda ninguém fez.
- -> verdict

== verdict ==
# picture: keeper
O faroleiro ficou diante da buzina, finalmente montado.
{
- charHeadIndex == 3 and charBodyIndex == 2 and charHairIndex == 2:
  A buzina olhou durante muito tempo. "Estás igualzinho a ele", disse por fim, muito baixinho para uma buzina.
  "Isso é bom?", perguntou o faroleiro.
  "É uma forma que cabe no lugar", disse a buzina. "Há um buraco na parede lá em cima que te ia reconhecer."
- charHeadIndex == 3 or charBodyIndex == 2 or charHairIndex == 2:
  "Um pouco dele", disse a buzina, "e um pouco de ninguém. É assim que começam os faroleiros."
- else:
  "Não te pareces com ninguém que tenha estado aqui", disse a buzina. "Ainda bem. A luz gosta de caras novas."
}
-> work

== work ==
# picture: lamp
E assim o faroleiro subiu à torre e aprendeu o ofício.
Dava corda à lâmpada ao anoitecer e deixava-a dormir de madrugada. Contava os navios, e quando não havia navios contava as ondas, e quando perdia a conta começava outra vez.
Todas as noites escrevia no diário: o vento, o tempo e "nada aconteceu", que é a melhor coisa que um farol pode escrever.
# picture: hole
Uma noite, a varrer, o faroleiro encontrou um buraco no chão do farol. Era redondo e escuro e cheirava a chuva.
-> hole

== hole ==
* (called) [Chamar lá para dentro]
  "Olá?", chamou o faroleiro.
  "Olá?", disse o buraco, um pouco depois, com a voz do próprio faroleiro, o que era malcriado mas não antipático.
  -> hole
* [Entrar no buraco]
  ~ enteredHole = true
  -> well
* [Deixá-lo em paz]
  O faroleiro pôs o tapete por cima. Há buracos que ficam para depois.
  {called: O buraco ainda disse "olá" mais uma vez debaixo do tapete, e depois calou-se.}
  -> days

== well ==
# picture: well
Debaixo do chão ficava a velha cisterna do farol, um abismo de pedra molhada tão fundo como a torre é alta.
Lá no fundo a cabeça do faroleiro soltou-se, como às vezes acontece às cabeças quando ninguém está a ver.
Então a cabeça subiu sozinha. Saltou de saliência em saliência, e quando se cansava descansava, e quando encontrou numa fenda uma pílula de óleo de farol comeu-a e saltou mais alto.
Caiu duas vezes. Cair faz parte de subir.
Lá em cima saiu por um buraco num guarda-roupa, onde o resto do faroleiro estava à espera, um pouco preocupado.
"Agora sabes o caminho", disse a buzina. "Todos os faróis têm um caminho para baixo. A maior parte dos faroleiros nunca olha."
-> days

== days ==
# picture: waiting
Os dias passaram como passam num farol: uma onda de cada vez.
Os barcos vinham, ou não vinham. A buzina dizia o que as buzinas dizem. O faroleiro guardava a luz e, entretanto, fazia-se companhia.
Às vezes escrevia cartas a pessoas muito longe, e às vezes as pessoas respondiam.
E depois esperou, que é quase todo o trabalho.
-> END
