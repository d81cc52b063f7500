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
Não era grande coisa de cabeça. Era cor-de-rosa e dobrada, como um pensamento guardado às pressas.
O barco o deixou no rochedo e voltou para casa, porque os barcos sempre voltam.
# picture: foghorn
No rochedo havia uma buzina de nevoeiro, velha e verde, e a buzina falou.
"Um faroleiro?", trovejou. "Está faltando quase tudo em você."
"Eu sei", disse o faroleiro. "Cheguei cedo."
"Então vamos montar você", disse a buzina. "Uma peça de cada vez. Eu tenho um armário."
-> heads

== heads ==
# picture: heads
No armário havia uma prateleira de cabeças, cada uma sentada no seu próprio silêncio.
"Escolha", disse a buzina. "Um faroleiro precisa de uma cabeça onde pensar."
* [Ficar com o cérebro]
  ~ charHeadIndex = 0
  "Fico com a minha", disse o faroleiro. "Estão aqui dentro todas as minhas memórias. As duas."
  "Sentimental", disse a buzina. "Tudo bem."
* [Levar o retângulo]
  ~ charHeadIndex = 1
  {playerHeadIndex == 1: "Você já tem um retângulo", disse a buzina. "Guloso."}
  O retângulo era muito arrumado. Cada pensamento tinha um canto onde sentar.
* [Levar o círculo]
  ~ charHeadIndex = 2
  {playerHeadIndex == 2: "Você já tem um círculo", disse a buzina. "Tem faroleiro que faz coleção."}
  O círculo revirou os olhos, e depois revirou o resto. Gostou.
* [Levar a cápsula]
  ~ charHeadIndex = 3
  {playerHeadIndex == 3: "Outra cápsula? Só cabe uma", disse a buzina. "Mas admiro a ambição."}
  "Ah", disse a buzina, e a voz dela ficou macia. "A cápsula. O último faroleiro tinha uma igualzinha."
- -> bodies

== bodies ==
# picture: bodies
Depois a buzina abriu um guarda-roupa, e no guarda-roupa havia corpos pendurados, balançando um pouco, como quem espera o ônibus.
* [Sem corpo, obrigado]
  ~ charBodyIndex = 0
  "Eu flutuo", disse o faroleiro. "Corpo serve mais para levar cabeça de um lado para o outro, e eu me levo sozinho."
  "Você vai ficar com o pé frio", disse a buzina. "Bom. Ficaria, se tivesse pé."
* [O corpo pequeno]
  ~ charBodyIndex = 1
  {playerBodyIndex == 1: "Você já tem um desses", disse a buzina. "Guarda um de reserva no bolso?"}
  O corpo pequeno era rápido na escada e se escondia bem atrás da cortina. Um faroleiro precisa das duas coisas.
* [O corpo médio]
  ~ charBodyIndex = 2
  {playerBodyIndex == 2: "Você já tem um corpo médio", disse a buzina. "Guloso, mas com juízo."}
  "Esse passa pelas portas", disse a buzina. "Foi o antigo faroleiro que mediu todas."
* [O corpo alto]
  ~ charBodyIndex = 3
  {playerBodyIndex == 3: "Dois corpos altos alcançariam a lâmpada sem escada", disse a buzina. "Pendure de volta."}
  O corpo alto enxergava por cima do corrimão, longe, mar adentro. Batia a cabeça em tudo. Não se importava.
- -> hair

== hair ==
# picture: hair
"E por fim", disse a buzina, "o toque final."
Num quadro perto da janela havia penteados pendurados em cabides, como chapéus para quem desistiu de chapéu.
* [Sem cabelo]
  ~ charHairIndex = 0
  "Careca está ótimo", disse o faroleiro. "O vento aqui em cima só ia brigar com ele."
* [As marias-chiquinhas]
  ~ charHairIndex = 1
  {playerHairIndex == 1: "Você já está usando umas", disse a buzina. "Quatro rabinhos é demais. Até para um porquinho."}
  As marias-chiquinhas pulavam quando o faroleiro balançava a cabeça, então o faroleiro dizia sim para tudo.
* [O bigode]
  ~ charHairIndex = 2
  {playerHairIndex == 2: "Você já tem um bigode", disse a buzina. "Guloso. Elegante, mas guloso."}
  A buzina fez um som que era quase um suspiro. "Ele usava bem assim. Embaixo do nariz, que é o lugar dele."
* [O cachinho de bebê]
  ~ charHairIndex = 3
  {playerHairIndex == 3: "Um cachinho é fofo", disse a buzina. "Dois viram uma mola. Você já tem um."}
  O cachinho de bebê ficou em pé no alto da cabeça, como uma pergunta que ninguém fez ainda.
- -> verdict

== verdict ==
# picture: keeper
O faroleiro ficou diante da buzina, enfim montado.
{
- charHeadIndex == 3 and charBodyIndex == 2 and charHairIndex == 2:
  A buzina olhou por muito tempo. "Você está igualzinho a ele", disse por fim, bem baixinho para uma buzina.
  "Isso é bom?", perguntou o faroleiro.
  "É uma forma que cabe no lugar", disse a buzina. "Tem um buraco na parede lá em cima que ia reconhecer você."
- charHeadIndex == 3 or charBodyIndex == 2 or charHairIndex == 2:
  "Um pouco dele", disse a buzina, "e um pouco de ninguém. É assim que os faroleiros começam."
- else:
  "Você não se parece com ninguém que já passou por aqui", disse a buzina. "Que bom. A luz gosta de rosto novo."
}
-> work

== work ==
# picture: lamp
E assim o faroleiro subiu na torre e aprendeu o ofício.
Dava corda na lâmpada ao anoitecer e a deixava dormir de madrugada. Contava os navios, e quando não havia navios contava as ondas, e quando perdia a conta começava de novo.
Toda noite escrevia no diário: o vento, o tempo e "nada aconteceu", que é a melhor coisa que um farol pode escrever.
Nunca soube o nome de quem acendia a luz antes dele. Sabia só que alguém voltava a acender, todo dia, e que agora era ele.
# picture: hole
Uma noite, varrendo, o faroleiro achou um buraco no chão do farol. Era redondo e escuro e tinha cheiro de chuva.
-> hole

== hole ==
* (called) [Chamar lá dentro]
  "Oi?", chamou o faroleiro.
  "Oi?", respondeu o buraco, um pouco depois, com a voz do próprio faroleiro, o que era falta de educação, mas não de simpatia.
  -> hole
* [Entrar no buraco]
  ~ enteredHole = true
  -> well
* [Deixar o buraco em paz]
  O faroleiro pôs o tapete por cima. Tem buraco que fica para depois.
  {called: O buraco ainda disse "oi" mais uma vez embaixo do tapete, e depois ficou quieto.}
  -> days

== well ==
# picture: well
Embaixo do chão ficava a velha cisterna do farol, um abismo de pedra molhada tão fundo quanto a torre é alta.
Lá no fundo a cabeça do faroleiro se soltou, como às vezes acontece com as cabeças quando ninguém está olhando.
Então a cabeça subiu sozinha. Pulou de saliência em saliência, e quando cansava descansava, e quando achou numa fresta uma pílula de óleo de farol, engoliu e pulou mais alto.
Caiu duas vezes. Cair faz parte de subir.
Lá em cima saiu por um buraco num guarda-roupa, onde o resto do faroleiro estava esperando, um pouco preocupado.
"Agora você sabe o caminho", disse a buzina. "Todo farol tem um caminho para baixo. Quase nenhum faroleiro olha."
-> days

== days ==
# picture: waiting
Os dias passaram como passam num farol: uma onda de cada vez.
Os barcos vinham, ou não vinham. A buzina dizia o que as buzinas dizem. O faroleiro cuidava da luz e, enquanto isso, fazia companhia para si mesmo.
Às vezes escrevia cartas para pessoas muito longe, e às vezes as pessoas respondiam. Um dia escreveram que vinham.
E depois esperou, que é quase todo o trabalho.
-> END
